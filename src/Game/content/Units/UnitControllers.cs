using MergeLanes.Engine;

/// <summary>
/// The animator controllers of the units, one per kind, shared by every copy (each animator keeps
/// its own playback and parameters). The game starts states itself by cross-fading to the state of
/// the name it wants and sets the parameters beside it; the transitions here make the parameters
/// alone show the same thing:
/// <list type="bullet">
/// <item>standing or running with "IsBattle" and "IsRightSlash" set: fight ("RightSlash");</item>
/// <item>fighting when "IsBattle" is cleared: run again if "IsRunning", else stand;</item>
/// <item>waiting with "IsRunning" set: run;</item>
/// <item>"Victory" and "Death" from every living state.</item>
/// </list>
/// </summary>
internal static class UnitControllers
{
    internal const string IDLE = "Idle";
    internal const string MOVE = "Move";
    internal const string ATTACK = "Attack";
    internal const string RIGHT_SLASH = "RightSlash";
    internal const string WAIT_POSE = "WaitPose";
    internal const string VICTORY = "Victory";
    internal const string DEATH = "Death";

    internal const string IS_RUNNING = "IsRunning";
    internal const string IS_BATTLE = "IsBattle";
    internal const string IS_RIGHT_SLASH = "IsRightSlash";
    internal const string VICTORY_TRIGGER = "Victory";
    internal const string DEATH_TRIGGER = "Death";

    /// <summary>The fade the game uses when it starts a state.</summary>
    internal const float GAME_FADE = 0.1f;

    private const float FADE = 0.1f;

    private static readonly Lazy<AnimatorController> s_player = new(() => Build("Player", UnitClips.Player, fights: true));
    private static readonly Lazy<AnimatorController> s_enemy = new(() => Build("Enemy", UnitClips.Enemy, fights: false));

    internal static AnimatorController Player => s_player.Value;
    internal static AnimatorController Enemy => s_enemy.Value;

    private static AnimatorController Build(string name, ClipSet clips, bool fights)
    {
        var c = new AnimatorController(name);
        c.AddBool(IS_RUNNING).AddBool(IS_BATTLE).AddBool(IS_RIGHT_SLASH).AddTrigger(VICTORY_TRIGGER).AddTrigger(DEATH_TRIGGER);

        var idle = c.AddState(IDLE, clips.Idle);
        var move = c.AddState(MOVE, clips.Move);
        var attack = c.AddState(ATTACK, clips.Attack);
        var wait = c.AddState(WAIT_POSE, clips.Wait);
        var victory = c.AddState(VICTORY, clips.Victory);
        var death = c.AddState(DEATH, clips.Death);
        var living = new List<AnimatorState> { idle, move, attack, wait };

        if (fights)
        {
            var slash = c.AddState(RIGHT_SLASH, clips.Fight);
            living.Add(slash);
            idle.AddTransition(slash).When(IS_BATTLE).When(IS_RIGHT_SLASH).WithDuration(FADE);
            move.AddTransition(slash).When(IS_BATTLE).When(IS_RIGHT_SLASH).WithDuration(FADE);
            slash.AddTransition(move).WhenNot(IS_BATTLE).When(IS_RUNNING).WithDuration(FADE);
            slash.AddTransition(idle).WhenNot(IS_BATTLE).WhenNot(IS_RUNNING).WithDuration(FADE);
        }
        wait.AddTransition(move).When(IS_RUNNING).WithDuration(FADE);

        c.AddAnyStateTransition(death).When(DEATH_TRIGGER).WithDuration(FADE).NotToSelf();
        foreach (var state in living)
            state.AddTransition(victory).When(VICTORY_TRIGGER).WithDuration(FADE);

        // The game sets a trigger and cross-fades to its state in the same frame. Taking the trigger
        // when that fade ends, at the time the clip has reached, keeps it from firing again later
        // (a unit handed out again must not fall or cheer on its own) without a visible restart.
        death.AddTransition(death).When(DEATH_TRIGGER).WithOffset(GAME_FADE / clips.Death.Length);
        victory.AddTransition(victory).When(VICTORY_TRIGGER).WithOffset(GAME_FADE / clips.Victory.Length);
        return c;
    }
}
