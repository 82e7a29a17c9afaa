using System.Numerics;
using Common.ButtonManegment;
using Common.EffectManagment;
using Common.FadeManagment;
using Common.TouchManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// The main scene. Every value the game's objects take from the scene is set here.
/// </summary>
internal static class MainStageScene
{
    internal const int STAGE_MAX = 20;
    internal const int FIRST_COIN = 100;

    internal static void Build()
    {
        BuildManagers();
        var camera = BuildEnvironment();
        var stage = BuildStage();
        var run = MainStageGoal.BuildRun();
        var gameCamera = MainStageCameraRig.Build(camera);
        var ui = BuildUi(camera);
        ScreenFadeBuilder.Build();
        PauseMenuScene.Build();

        var main = new GameObject("GameMain").AddComponent<GameMain>();
        main.m_cameraMains = new Camera?[] { camera, camera };
        main.m_stage = stage;
        main.m_RungameManager = run;
        main.m_gameCamera = gameCamera;
        main.m_tapMain = BoardBuilder.BuildTapMain(camera);
        var cursor = main.m_tapMain.m_cellCursor;
        if (cursor.IsPresent()) cursor.m_runFocus = ui.RunFocus;
        main.m_title = ui.Title;
        main.m_TitleButton = ui.TitleButton;
        main.m_gameStartUi = ui.GameStart;
        main.m_GameUI = ui.Hud;
        main.m_result = ui.Result;
    }

    private static void BuildManagers()
    {
        new GameObject("ExternalIntegrationManager").AddComponent<ExternalIntegrationManager>();
        var param = new GameObject("GameParam").AddComponent<GameParam>();
        param.m_stageMax = STAGE_MAX;
        param.m_FirstCoin = FIRST_COIN;
        param.m_CameraType = GameDefine.CameraType.Front;

        var data = new GameObject("DataManager");
        // The unit table first: the layouts are checked against it once it has loaded, and routines run in the
        // order they started, so the layouts then finish in the same frame instead of waiting one more.
        data.AddComponent<CharaParamTable>();
        data.AddComponent<StageDataTable>();
        data.AddComponent<StageParamTable>();
        data.AddComponent<GenerateTable>();
        data.AddComponent<SaveDataManager>();

        new GameObject("FadeManager").AddComponent<FadeManager>();
        new GameObject("TouchController").AddComponent<TouchController>().m_TouchParam = new TouchParam();
        new GameObject("ButtonManager").AddComponent<ButtonManager>();
        EffectSetup.CreateEffectManager();
        EffectSetup.CreateParticleMain();
        AudioSetup.CreateAudioManager();
        AudioSetup.CreateSoundPlayer();
        var generator = new GameObject("CharacterGenerator").AddComponent<CharacterGenerator>();
        UnitTemplates.SetUpPools(generator);
        generator.m_LevelUI = HudBuilder.LevelLabelTemplate();

        var bullets = new GameObject("BulletGenerator").AddComponent<BulletGenerator>();
        foreach (var type in new[] { BulletType.Gun, BulletType.Cannon, BulletType.FireBomb })
        {
            var pool = new GameObject("BulletPool_" + type).AddComponent<BulletPool>();
            pool.Transform.SetParent(bullets.Transform, false);
            pool.m_baseObj = BulletTemplates.For(type);
            bullets.m_poolList.Add(pool);
        }
    }

    private static Camera BuildEnvironment()
    {
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = MainStageCameraRig.MergeViewFieldOfView;
        camObj.Transform.Position = MainStageCameraRig.MergeViewPosition;
        camObj.Transform.LookAt(MainStageCameraRig.MergeViewLookAt);

        var lightObj = new GameObject("Directional Light");
        lightObj.AddComponent<Light>().Intensity = 1f;
        lightObj.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);

        BuildGround(new Color(0.42f, 0.68f, 0.33f));
        MainStageRoad.Build();
        return cam;
    }

    // The grass lies around the road rather than under it: a software rasteriser pays for every pixel of a
    // hidden layer, and a full-screen one under the road is most of a frame's fill. The strip's sides lie
    // under the kerbs; across its two ends the grass reaches a little under it, as the grass lies lower
    // and a slanted view would see past a cut flush with the end.
    private static void BuildGround(Color color)
    {
        const float LEFT = -20f, RIGHT = 20f, NEAR = -20f, FAR = 60f, UNDER_END = 0.5f;
        float half = MainStageRoad.STRIP_WIDTH * 0.5f;
        var material = new Material("Ground") { Color = color };
        GroundPiece("Ground_Left", LEFT, -half, NEAR, FAR, material);
        GroundPiece("Ground_Right", half, RIGHT, NEAR, FAR, material);
        GroundPiece("Ground_Behind", -half, half, NEAR, MainStageRoad.ROAD_START_Z + UNDER_END, material);
        GroundPiece("Ground_Beyond", -half, half, MainStageRoad.ROAD_END_Z - UNDER_END, FAR, material);
    }

    private static void GroundPiece(string name, float x0, float x1, float z0, float z1, Material material)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3((x0 + x1) * 0.5f, -0.02f, (z0 + z1) * 0.5f);
        obj.Transform.LocalScale = new Vector3(x1 - x0, 1f, z1 - z0);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane;
        renderer.SharedMaterial = material;
    }

    private static Stage BuildStage()
    {
        var cellParam = new CellParam();
        var stage = new GameObject("Stage").AddComponent<Stage>();
        stage.m_cellParam = cellParam;
        stage.m_cellBase = BoardBuilder.CellTemplate(cellParam);
        var root = new GameObject("CellRoot");
        root.Transform.SetParent(stage.Transform, false);
        stage.m_CellRoot = root.Transform;
        return stage;
    }

    private readonly record struct UiParts(GameStartUi GameStart, TitleUi Title, Button TitleButton, GameObject RunFocus, GameUI Hud, ResultUi Result);

    private static UiParts BuildUi(Camera camera)
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        // Everything the player reads or presses stays clear of notches and rounded corners.
        var safeArea = UiFactory.CreateStretched(canvas.Transform, "SafeArea");
        safeArea.GameObject.AddComponent<PaddingSafeArea>();

        // The merge phase's controls wait for the camera to settle on the board before they show.
        var held = UiFactory.CreateGroup(safeArea, "HeldWhileCameraMoves");
        held.GameObject.AddComponent<CameraSettleGate>().m_group = held;
        var hud = HudBuilder.Build(held.Transform, camera);
        // The stage number is always on screen, also while the rest waits for the camera.
        hud.m_stageBadge = StageNumberBuilder.Build(safeArea).Transform;

        var title = TitleOverlayScene.Build(held.Transform, camera);
        var result = ResultScreenScene.Build(safeArea, camera);
        var start = StartOverlayScene.Build(safeArea);

        return new UiParts(start, title.Title, title.RunButton, title.RunFocus, hud, result);
    }
}
