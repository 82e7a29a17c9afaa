using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Run;

/// <summary>
/// A headless scene with a 5×3 board and enemy rows, the generator's lanes, the run manager and a
/// disabled main controller that only routes the units' calls. Units are bare bodies with one animator
/// and are entered into their lanes directly, so a test lays out exactly the lanes it needs. Frames are 1/8 s.
/// </summary>
public sealed class RunWorld : IDisposable
{
    public const float Frame = 0.125f;

    public RunWorld(int enemyRows = 6)
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = Frame });
        Controller = BuildController();
        Generator = new GameObject("CharacterGenerator").AddComponent<CharacterGenerator>();

        Run = new ObjectTemplate<RungameManager>("RungameManager", static () =>
        {
            var run = new GameObject("RungameManager").AddComponent<RungameManager>();
            run.m_CameraChaseObj = new GameObject("CameraChaseObj").Transform;
            run.m_GoalTrans = new GameObject("Goal").Transform;
            run.m_BattleOffset = new Vector3(0f, 0f, -1f);
            run.m_AttackStartOffset = new Vector3(0f, 0f, -1.5f);
            return run;
        }).Instantiate();
        Goal.Position = new Vector3(0f, 0f, 12f);

        Main = new GameObject("GameMain").AddComponent<GameMain>();
        Main.Enabled = false;
        Main.m_RungameManager = Run;

        Stage = new GameObject("Stage").AddComponent<Stage>();
        Stage.m_cellBase = new ObjectTemplate<StageCell>("Cell", static () => new GameObject("Cell").AddComponent<StageCell>());
        var last = Vector3.Zero;
        Stage.CreateCell(GameMain.CELL_X, 3, ref last, enemyRows);
        _unit = new ObjectTemplate<Character>("Unit", BuildUnit);
    }

    private readonly ObjectTemplate<Character> _unit;

    public HeadlessHost Host { get; }
    public AnimatorController Controller { get; }
    public CharacterGenerator Generator { get; }
    public RungameManager Run { get; }
    public GameMain Main { get; }
    public Stage Stage { get; }
    public Transform Goal => Run.GoalTrans!;
    public Transform Chase => Run.CameraChaseObj!;
    public Vector3 GoalPos => Goal.Position + Run.m_GoalTargetOffset;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A player unit on cell (lane, row), entered into its lane's slot; settled into Wait unless told not to.</summary>
    public Character Player(int lane, int row, bool settle = true) => Place(Stage.GetPlayerCell(lane, row)!, false, settle);

    /// <summary>An enemy on enemy cell (lane, row), appended to its lane's enemy list.</summary>
    public Character Enemy(int lane, int row, bool settle = true) => Place(Stage.GetEnemyCell(lane, row)!, true, settle);

    private Character Place(StageCell cell, bool isEnemy, bool settle)
    {
        var unit = _unit.Instantiate();
        unit.IsEnemy = isEnemy;
        unit.SetCell(cell);
        cell.SetCharacter(unit);
        Generator.SetLaneDataList(unit, isEnemy, null);
        if (settle) Step();
        return unit;
    }

    /// <summary>Takes a unit out of its lane the way a fall does, without the death that would re-form the lane.</summary>
    public void RemoveFromLane(Character unit)
    {
        var cell = unit.ParentCell!;
        var lane = Generator.LaneDatas[cell.Cell_X];
        if (unit.IsEnemy) lane.EnemyCharaList.Remove(unit);
        else lane.PlayerCharaList[cell.Cell_Y] = null;
    }

    public static Animator Animator(Character unit) => unit.AnimController!.AnimCompanion!;

    public static AnimController.AnimState Playing(Character unit) => unit.AnimController!.m_eAnimState;

    public static bool IsRunning(Character unit) => Animator(unit).GetBool("IsRunning");

    /// <summary>Gives a unit a level label of its own, shown, as the board does when the unit is placed.</summary>
    public static LevelUI Label(Character unit)
    {
        var label = new GameObject("LevelUI").AddComponent<LevelUI>();
        label.TargetCharacter = unit;
        unit.LevelUI = label;
        return label;
    }

    public void Dispose() => Host.Dispose();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Unit");
        c.AddBool("IsRunning").AddBool("IsBattle").AddBool("IsRightSlash").AddTrigger("Victory").AddTrigger("Death");
        foreach (var name in new[] { "Idle", "Attack", "Move", "Victory", "Death", "WaitPose" })
            c.AddState(name, new AnimationClip(name, 1f, true));
        return c;
    }

    private Character BuildUnit()
    {
        var root = new GameObject("Unit");
        var unit = root.AddComponent<Character>();
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.Controller = Controller;
        var anim = model.AddComponent<AnimController>();
        anim.m_animCompanion = animator;
        anim.m_Character = unit;
        unit.m_animController = new[] { anim };
        return unit;
    }
}
