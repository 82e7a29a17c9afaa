using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Models;

/// <summary>
/// A headless world for the unit templates: copies are made from the real templates, with the real unit,
/// controller and animator, and no managers around them. Frames are 1/100 s so clip times are met within a frame.
/// </summary>
public sealed class ModelWorld : IDisposable
{
    public const float Frame = 0.01f;

    public ModelWorld()
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = Frame });
        Host.Runtime.MakeCurrent();
    }

    public HeadlessHost Host { get; }

    public double Now => Host.Runtime.GameTime;

    public static IEnumerable<object[]> UnitKinds()
    {
        for (int t = (int)CharacterType.Player_1; t <= (int)CharacterType.Enemy_4; t++)
            yield return new object[] { (CharacterType)t };
    }

    /// <summary>Sets a unit's parameters as the game does when it engages an enemy.</summary>
    public static void Engage(Character unit, bool engaged)
    {
        AnimatorOf(unit).SetBool("IsRightSlash", engaged);
        AnimatorOf(unit).SetBool("IsBattle", engaged);
    }

    public static bool IsEnemy(CharacterType type) => type >= CharacterType.Enemy_1;

    /// <summary>A copy of a unit kind's template, alive in the scene.</summary>
    public Character Spawn(CharacterType type)
    {
        Host.Runtime.MakeCurrent();
        var unit = UnitTemplates.For(type)!.Instantiate();
        // Placement would tell the unit its side; these copies are never placed.
        unit.IsEnemy = IsEnemy(type);
        return unit;
    }

    /// <summary>A copy that has run its first frame: standing in <c>Idle</c> with its clip events bound.</summary>
    public Character SpawnSettled(CharacterType type)
    {
        var unit = Spawn(type);
        Step(20);
        return unit;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));

    public IEnumerable<string> Warnings => Host.Log.Messages(LogLevel.Warning).Concat(Host.Log.Messages(LogLevel.Error));

    public static Animator AnimatorOf(Character unit) => unit.AnimController!.AnimCompanion!;

    public static bool InState(Character unit, string state) =>
        AnimatorOf(unit).GetCurrentAnimatorStateInfo(0).ShortNameHash == Animator.StringToHash(state);

    /// <summary>The name of the current state, among the names the models use.</summary>
    public static string StateName(Character unit)
    {
        foreach (var name in new[] { "Idle", "Move", "Attack", "RightSlash", "WaitPose", "Victory", "Death" })
            if (InState(unit, name)) return name;
        return "?";
    }

    public void Dispose() => Host.Dispose();
}
