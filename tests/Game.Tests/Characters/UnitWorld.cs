/*
 * Builds the scene that the unit tests share and offers helpers to fill and run it. The
 * constructor writes a parameter table to a temporary folder, starts a headless host on it,
 * creates the managers, waits for the table to load and then sets up the generator and the board.
 * Place and PlaceBox go through the stage, and the Step methods advance the whole scene together.
 * Pools create their units from UnitTemplate, which wires model, gauge, physics and the shared
 * animator controller. Dispose stops the host and removes the folder.
 */
using System.Numerics;
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Characters;

/// <summary>
/// A small headless scene with the managers units talk to: parameters, generator with one pool per kind,
/// a 5×3 board with enemy rows, a run manager, a HUD with coin pop-ups, sound and effects. Frames are 1/8 s
/// so that clip and movement times add up exactly. Unit templates are cubes with one animator whose
/// fighting clip strikes at 0.5 s of each 1 s loop and whose death clip ends at 0.5 s.
/// </summary>
public sealed class UnitWorld : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames carry no rounding error: 8
    /// frames are exactly 1 s.
    /// </summary>
    public const float Frame = 0.125f;
    /// <summary>
    /// Four frames into the fighting clip. The clip loops every second, so strikes fall at 0.5 s,
    /// 1.5 s and so on.
    /// </summary>
    public const float SlashTime = 0.5f;
    public const float DeathEventTime = 0.5f;

    // Per kind: HP, attack, coins per hit, level, next kind.
    public static readonly string DefaultTable = Table(
        (0, 10, 5, 3, 1, 1f), (1, 1000, 1, 1, 2, 2f), (2, 1000, 1, 1, 3, 3f), (3, 1000, 1, 1, 4, 4f),
        (4, 1000, 1, 1, 5, 5f), (5, 1000, 1, 1, 6, 6f), (6, 1000, 1, 1, 7, -1f),
        (7, 5, 20, 0, 1, -1f), (8, 1000, 1, 0, 2, -1f), (9, 5, 1, 0, 3, -1f), (10, 1000, 0, 0, 4, -1f));

    /// <summary>
    /// Serves as both resource and data directory, so whatever the host reads or writes there
    /// disappears with the folder.
    /// </summary>
    private readonly string _root;

    public UnitWorld(string? charaTable = null, int enemyRows = 3)
    {
        // Managers are reached through static instances, so what an earlier world left behind has
        // to go before new ones are created. For the same reason a second world must not be built
        // while this one is in use.
        GameStatics.ResetAll();
        _root = Path.Combine(Path.GetTempPath(), "units-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "DataTable"));
        // Written before the host and the table component exist, because the table loads from this
        // path in the resource root.
        File.WriteAllText(Path.Combine(_root, "DataTable", "CharaParamTable.json"), charaTable ?? DefaultTable);
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = Frame, ResourceRoot = _root, DataDirectory = _root });

        Param = new GameObject("GameParam").AddComponent<GameParam>();
        var table = new GameObject("CharaParamTable").AddComponent<CharaParamTable>();
        Sound = new GameObject("AudioManager").AddComponent<AudioManager>();
        Sound.m_SEParam = SoundParam();
        Effects = new GameObject("EffectManager").AddComponent<EffectManager>();
        Effects.m_EffectParam = EffectParam();

        Controller = BuildController();
        Generator = new GameObject("CharacterGenerator").AddComponent<CharacterGenerator>();
        // Pools are added in enum order, so a kind's number is also its index in m_poolList;
        // Generate(1, ...) and the tests' own lookups rely on that.
        for (int t = 0; t < (int)CharacterType.PresentBox; t++)
        {
            var pool = new GameObject("Pool_" + (CharacterType)t).AddComponent<CharacterPool>();
            pool.Transform.SetParent(Generator.Transform, false);
            // The kind is passed by value, so each template keeps its own; a lambda written here
            // that captured t would see the loop's final value.
            pool.m_baseObj = UnitTemplate((CharacterType)t);
            Generator.m_poolList.Add(pool);
        }
        Generator.m_presentBox = new ObjectTemplate<PresentBox>("PresentBox", static () => new GameObject("PresentBox").AddComponent<PresentBox>());
        Generator.m_LevelUI = new ObjectTemplate<LevelUI>("LevelUI", static () => new GameObject("LevelUI").AddComponent<LevelUI>());

        Run = new GameObject("RungameManager").AddComponent<RungameManager>();
        Run.m_BattleOffset = new Vector3(0f, 0f, -1f);
        // Leaders react 2 units before a target and then settle 1 unit before it, so the line has
        // to lie farther out than the battle place.
        Run.m_AttackStartOffset = new Vector3(0f, 0f, -2f);
        Goal = new GameObject("Goal").Transform;
        Goal.Position = new Vector3(0f, 0f, 20f);
        Run.m_GoalTrans = Goal;

        Hud = new GameObject("GameUI").AddComponent<GameUI>();
        // Coins sent as pop-ups are credited after a flight, so tests step about a second before
        // they read that part of the balance.
        Hud.m_GetMoneyUI = new ObjectTemplate<GetMoneyUI>("GetMoneyUI", static () => new GameObject("GetMoneyUI").AddComponent<GetMoneyUI>());
        Hud.m_LevelUIRoot = new GameObject("LevelUIRoot").Transform;
        Hud.m_GetMoneyUIEndRect = new GameObject("CoinCounter").Transform;

        // The controller is kept from running its own states: these tests drive the units directly.
        Main = new GameObject("GameMain").AddComponent<GameMain>();
        Main.Enabled = false;
        Main.m_GameUI = Hud;
        Main.m_RungameManager = Run;

        Stage = new GameObject("Stage").AddComponent<Stage>();
        Stage.m_cellBase = new ObjectTemplate<StageCell>("Cell", static () => new GameObject("Cell").AddComponent<StageCell>());

        // Loading takes some frames. A unit placed earlier would find no HP, attack or level, so
        // the constructor fails here with a clear message instead of letting later assertions
        // mislead.
        Assert.True(Host.StepUntil(() => table.IsLoadComplate, 20), "the parameter table never loaded");
        // Init runs after the pool list and templates are filled in and before the first
        // placement.
        Generator.Init();
        var last = Vector3.Zero;
        Stage.CreateCell(GameMain.CELL_X, 3, ref last, enemyRows);
    }

    public HeadlessHost Host { get; }
    public GameParam Param { get; }
    public AudioManager Sound { get; }
    public EffectManager Effects { get; }
    public AnimatorController Controller { get; }
    public CharacterGenerator Generator { get; }
    public RungameManager Run { get; }
    public Transform Goal { get; }
    public GameUI Hud { get; }
    public GameMain Main { get; }
    public Stage Stage { get; }

    /// <summary>
    /// Single shared instances, so tests can check with Assert.Same which material a mesh carries.
    /// </summary>
    public static Material DeathMat { get; } = new("Death");
    public static Material BodyMat { get; } = new("Body");
    public static Material WhiteMat { get; } = new("White");

    /// <summary>The goal the units run to: the marker plus the run manager's offset.</summary>
    public Vector3 GoalPos => Goal.Position + Run.m_GoalTargetOffset;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Rounds to whole frames: 1.25 s gives 10 steps. Times that are not multiples of Frame are not
    /// met exactly.
    /// </summary>
    public void StepSeconds(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Gives up after maxFrames and then returns false, so callers assert the result; 400 frames
    /// are 50 s of game time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 400) => Host.StepUntil(condition, maxFrames);

    /// <summary>Places a unit as the board does (enemy kinds in the enemy area) and lets it initialise.</summary>
    public Character Place(CharacterType type, int x, int y, bool settle = true)
    {
        // Relies on the enum order, in which the enemy kinds come after all player kinds.
        bool isEnemy = type >= CharacterType.Enemy_1;
        Stage.CreateCharacter(type, isEnemy, x, y);
        var cell = isEnemy ? Stage.GetEnemyCell(x, y)! : Stage.GetPlayerCell(x, y)!;
        // The unit is read back from its cell, so a placement that failed stops the test here
        // rather than at a later null.
        var unit = cell.GetCharacter() ?? throw new InvalidOperationException($"no unit on ({x}, {y})");
        // One frame takes the new unit from Init to Wait. It advances the whole scene, so units
        // placed before it move on by a frame as well.
        if (settle) Step();
        return unit;
    }

    public PresentBox PlaceBox(int x, int y)
    {
        Stage.CreatePresentBox(x, y);
        // A new box is appended to its lane's list, so the last entry is the one just placed. No
        // frame is stepped here.
        return Generator.LaneDatas[x].PresentBoxList[^1];
    }

    public int Coins => Param.HavingCoin;

    public int PlayedCount(SEParam.SEType type)
    {
        int n = 0;
        // Counts the records still held by the audio manager, which is why the clips have to
        // outlast the test.
        foreach (var record in Sound.PlayDataList)
            if (record.SEType == type) n++;
        return n;
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder. If a file is still held, the
        // IOException is dropped and the folder stays behind without failing the test.
        Host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Turns rows into the JSON that the game loads. The row (0, 10, 5, 3, 1, 1f) becomes an
    /// element with CharacterType 0, ModelId 0, HP 10, Attack 5, GetMoney 3, Level 1 and
    /// LevelUpModel 1.
    /// </summary>
    public static string Table(params (int Type, int Hp, int Attack, int Money, int Level, float Next)[] rows)
    {
        var parts = new List<string>();
        // Invariant formatting keeps a decimal point under every culture; a decimal comma would
        // break the JSON.
        foreach (var r in rows)
            parts.Add(FormattableString.Invariant(
                $"{{\"CharacterType\":{r.Type},\"ModelId\":{r.Type},\"HP\":{r.Hp},\"Attack\":{r.Attack},\"AttackDelay\":1.0,\"GetMoney\":{r.Money},\"Level\":{r.Level},\"LevelUpModel\":{r.Next}}}"));
        return "{\"Elements\":[" + string.Join(",", parts) + "]}";
    }

    private static AnimatorController BuildController()
    {
        // The state and parameter names have to match those that the game code uses, so a renamed
        // one would go unnoticed here and show up as a unit that never strikes.
        var c = new AnimatorController("Unit");
        c.AddBool("IsRunning").AddBool("IsBattle").AddBool("IsRightSlash").AddTrigger("Victory").AddTrigger("Death");
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, true));
        c.AddState("Attack", new AnimationClip("Attack", 1f, true));
        var move = c.AddState("Move", new AnimationClip("Move", 1f, true));
        c.AddState("Victory", new AnimationClip("Victory", 1f, true));
        // The clip does not loop, so its event comes once per death.
        c.AddState("Death", new AnimationClip("Death", 1f, false).Event(DeathEventTime, "AnimEvent_Death"));
        var wait = c.AddState("WaitPose", new AnimationClip("WaitPose", 1f, true));
        var fight = c.AddState("Fight", new AnimationClip("Fight", 1f, true).Event(SlashTime, "AnimEvent_Slash"));
        // IsBattle is the one switch between moving and fighting: the three resting or moving
        // states enter Fight when it is set, and Fight falls back to Move when it is cleared. No
        // transition built here listens to the Victory or Death trigger.
        idle.AddTransition(fight).When("IsBattle");
        move.AddTransition(fight).When("IsBattle");
        wait.AddTransition(fight).When("IsBattle");
        fight.AddTransition(move).WhenNot("IsBattle");
        return c;
    }

    /// <summary>
    /// The body runs when a pool needs a new object, not when the template is made, so each unit
    /// gets its own parts while Controller and the static materials are shared.
    /// </summary>
    private ObjectTemplate<Character> UnitTemplate(CharacterType type) => new(type.ToString(), () =>
    {
        bool isEnemy = type >= CharacterType.Enemy_1;
        var root = new GameObject(type.ToString()) { Tag = isEnemy ? GameMain.ENEMY_TAG : GameMain.PLAYER_TAG };
        var unit = root.AddComponent<Character>();
        var model = Child(root, "Model");
        var animator = model.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.ApplyRootMotion = true;
        var anim = model.AddComponent<AnimController>();
        // The two links form the path of clip events: the animator's object carries the
        // AnimController, which knows the unit that has to strike or die.
        anim.m_animCompanion = animator;
        anim.m_Character = unit;

        var body = Child(model, "Body").AddComponent<MeshRenderer>();
        body.Mesh = Primitives.Cube;
        // A material of its own, different from BodyMat, so finding BodyMat later proves that the
        // default was applied.
        body.SharedMaterial = new Material("template body");
        var white = Child(model, "White").AddComponent<MeshRenderer>();
        white.SharedMaterial = new Material("template white");
        var weapon = Child(model, "Weapon").AddComponent<MeshRenderer>();
        // Two materials, so a test can tell whether a death replaces all of them or just the
        // first.
        weapon.SharedMaterials = new[] { new Material("blade"), new Material("hilt") };
        var outline = Child(model, "Outline").AddComponent<MeshRenderer>();
        var weaponOutline = Child(model, "WeaponOutline").AddComponent<MeshRenderer>();
        var flash = Child(model, "Flash").AddComponent<MeshRenderer>();
        flash.Enabled = false;

        var gauge = Child(root, "Gauge");
        var bar = Child(gauge, "Bar").AddComponent<SpriteRenderer>();
        var hp = gauge.AddComponent<HPBar>();
        hp.m_gage = bar;
        // Differs from the white that a player's bar keeps, so the colour test can tell the sides
        // apart.
        hp.m_enemyColor = new Color(1f, 0f, 0f, 1f);
        var level = Child(root, "Level").AddComponent<CountUILabel>();

        var rigidBody = root.AddComponent<Rigidbody>();
        // A unit stands still until the game releases it; nothing else holds it up against gravity.
        rigidBody.Constraints = RigidbodyConstraints.FreezeAll;
        unit.m_rigidBody = rigidBody;
        unit.m_collider = root.AddComponent<BoxCollider>();
        unit.m_gage = hp;
        unit.m_levelTMP = level;
        unit.m_animController = new[] { anim };
        unit.m_ModelColorMeshes = new[] { body };
        unit.m_ModelWhiteMeshes = new[] { white };
        unit.m_WeaponModelMeshes = new[] { weapon };
        unit.m_outLines = new[] { outline };
        unit.m_WeaponOutLines = new[] { weaponOutline };
        unit.m_blinking = flash;
        unit.m_DeathMat = DeathMat;
        if (isEnemy)
        {
            // Enemies alone get default materials here; they are what a reused enemy returns to
            // after wearing the death material.
            unit.m_DefaultMats = new[] { BodyMat, WhiteMat };
            unit.m_WeaponDefaultMats = new[] { BodyMat, WhiteMat };
        }
        // The three markers sit at the unit's origin, so effects, label and shots start from the
        // unit's own position.
        unit.m_AttackEffectPos = Child(root, "EffectPos").Transform;
        unit.m_LevelChasePos = Child(root, "LevelPos").Transform;
        unit.m_BulletShotTrans = Child(root, "ShotPos").Transform;
        return unit;
    });

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static SEParam SoundParam()
    {
        // Long enough that every play of a test stays on record.
        var clip = new AudioClip("blip", new float[8000 * 30], 8000);
        // Indexed by the enum's number up to and including GetItem; a sound type numbered above it
        // would have no entry.
        var data = new SEParam.SEData?[(int)SEParam.SEType.GetItem + 1];
        for (int i = 0; i < data.Length; i++) data[i] = new SEParam.SEData(clip, 1f, 100);
        return new SEParam(data);
    }

    private static EffectParam EffectParam()
    {
        var effects = new List<EffectParam.EffectData>();
        // Covers the whole enum, so a new effect type gets a plain object without a change here.
        // The name is declared inside the loop, so each factory captures its own.
        foreach (var type in Enum.GetValues<EffectParam.EffectType>())
        {
            var name = type.ToString();
            effects.Add(new EffectParam.EffectData(type, new ObjectTemplate(name, () => new GameObject(name))));
        }
        return new EffectParam(effects.ToArray());
    }
}
