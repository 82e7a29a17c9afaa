/*
 * Plays the game with its debug menu on the shipped tables and checks what each debug option does
 * to stage, coins, units and save file. Launch brings a world to the merge phase, and the lookup
 * helpers then find controls by title under the current DebugMenu instance. A typical test opens
 * the menu, types into a slider, taps its GO! button, waits for the reset and compares the board
 * with what the stage table prescribes. Menu, parameters, tables and character lists are reached
 * through static instances, so a world must be running before any helper is used.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Debug;

/// <summary>The game's debug options, used through the menu's real controls on the shipped tables.</summary>
public sealed class DebugOptionTests
{
    /// <summary>
    /// Starts a world with the debug menu and steps it to the title state, which is also the merge
    /// phase. Passing null writes no save file, so the game starts from its defaults.
    /// </summary>
    private static GameWorld Launch(SaveData? save = null)
    {
        var world = new GameWorld(resourceRoot: GameWorld.ShippedResources, debugMenu: true);
        // The save must be on disk before the first step, because the game starts up while
        // stepping to the title.
        if (save is not null) File.WriteAllText(SavePath(world), SaveDataJson.ToJson(save));
        world.StepToTitle();
        world.Host.Step(2);
        return world;
    }

    private static string SavePath(GameWorld world) => Path.Combine(world.Host.DataDirectory, SaveDataManager.SAVE_FILE_NAME);

    /// <summary>
    /// Inactive objects are included, so controls can be found, and their hidden state checked,
    /// while the menu is closed.
    /// </summary>
    private static List<T> All<T>() where T : Component =>
        DebugMenu.Instance!.GameObject.GetComponentsInChildren<T>(includeInactive: true);

    /// <summary>
    /// Single makes the lookup fail when a title is missing or used twice, so a test can't quietly
    /// act on the wrong control.
    /// </summary>
    private static DebugButton Button(string title) => All<DebugButton>().Single(b => b.Title == title);

    private static DebugToggle Toggle(string title) => All<DebugToggle>().Single(t => t.Title == title);

    private static DebugIntSlider Slider(string title) => All<DebugIntSlider>().Single(s => s.Title == title);

    /// <summary>The "GO!" button in the row of a slider.</summary>
    private static DebugButton Go(string slider) => Slider(slider).Transform.Parent!.GameObject.GetComponentsInChildren<DebugButton>().Single();

    /// <summary>
    /// A real touch at the control's centre. The active check comes first, so a tap on a hidden
    /// control fails with its name instead of missing silently, and the refresh updates the layout
    /// before the centre is computed.
    /// </summary>
    private static void Tap(GameWorld world, Component control)
    {
        Assert.True(control.GameObject.ActiveInHierarchy, $"{control.GameObject.Name} is not shown");
        world.Host.Runtime.GetSystem<CanvasUpdateSystem>().Refresh();
        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(control));
        world.Host.Step(2);
    }

    /// <summary>
    /// Fills in a slider's field and submits it. The menu must be open, since Tap rejects hidden
    /// controls, and the game takes over the value only when GO! is tapped.
    /// </summary>
    private static void Type(GameWorld world, string slider, string text)
    {
        Tap(world, Slider(slider).InputField!);
        world.Host.Runtime.GetSystem<ScriptedTextInput>().Type(text).Submit();
        world.Host.Step(2);
    }

    /// <summary>
    /// The same button opens and closes the menu, so this must be called while it is closed; the
    /// assertion catches the opposite case.
    /// </summary>
    private static void OpenMenu(GameWorld world)
    {
        Tap(world, Button("Debug Menu"));
        Assert.True(DebugMenu.Instance!.IsOpen);
    }

    /// <summary>Waits for the reset to cover the screen, rebuild and come back to the merge phase.</summary>
    private static void WaitForReset(GameWorld world)
    {
        // Reset has to be seen first. The game is often in Title already when the button is
        // tapped, so waiting for Title alone would return at once, before anything was rebuilt.
        world.StepUntilState(Reset, 5);
        world.StepUntilState(Title, 300);
        world.Host.Step(2);
    }

    private static int EnemyCount() => CharacterGenerator.Instance!.LaneDatas.Sum(l => l.EnemyCharaList.Count);

    /// <summary>
    /// Counts the enemies a stage's table rows place. Each row has five cells, X_0 to X_4, and only
    /// values from Enemy_1 to Enemy_4 count: a row holding Enemy_1, Enemy_4 and three values
    /// outside that range adds 2.
    /// </summary>
    private static int LayoutEnemyCount(int stage) =>
        StageDataTable.Instance!.GetDataListFromStageId(stage)!
            .Where(r => r.AreaId == (int)AreaId.Enemy)
            .Sum(r => new[] { r.X_0, r.X_1, r.X_2, r.X_3, r.X_4 }.Count(v => v >= (int)CharacterType.Enemy_1 && v <= (int)CharacterType.Enemy_4));

    [Fact]
    public void A_players_launch_has_no_debug_menu()
    {
        using var world = new GameWorld(resourceRoot: GameWorld.ShippedResources);
        world.StepUntilState(GameStart);

        Assert.Null(Objects.FindFirstObjectOfType<DebugMenu>());
        Assert.Null(Objects.FindFirstObjectOfType<DebugOption>());
    }

    [Fact]
    public void The_menu_button_opens_the_tools_showing_the_current_values_and_closes_them_again()
    {
        using var world = Launch();
        // Climbs three parents from the slider to reach the container that is shown and hidden
        // with the menu.
        var content = Slider("StageId").Transform.Parent!.Parent!.Parent!.GameObject;
        // The spacer has no title, so it is found by elimination: a layout element beside the menu
        // button that is no button, toggle or integer slider. It and the "Hide menu button" toggle
        // trade places, one being active while the menu is closed and the other while it is open.
        var space = All<LayoutElement>().First(e => e.GetComponent<DebugButton>() is null && e.GetComponent<DebugToggle>() is null
            && e.GetComponent<DebugIntSlider>() is null && e.Transform.Parent == Button("Debug Menu").Transform.Parent);
        Assert.False(content.ActiveInHierarchy);
        Assert.False(Toggle("Hide menu button").GameObject.ActiveSelf);
        Assert.True(space.GameObject.ActiveSelf);
        // Changed after the menu was built and before it opens, so the label can read 4 only if
        // opening fetches the value again.
        GameParam.Instance!.GenerateLevel = 4;

        OpenMenu(world);

        Assert.True(content.ActiveInHierarchy);
        Assert.True(Toggle("Hide menu button").GameObject.ActiveSelf);
        Assert.False(space.GameObject.ActiveSelf);
        Assert.Equal("StageId: 1", Slider("StageId").m_Text!.Value);
        Assert.Equal("GenerateLevel: 4", Slider("GenerateLevel").m_Text!.Value);
        Assert.Equal($"HavingMoney: {GameParam.Instance.HavingCoin}", Slider("HavingMoney").m_Text!.Value);

        Tap(world, Button("Debug Menu"));
        Assert.False(DebugMenu.Instance!.IsOpen);
        Assert.False(content.ActiveInHierarchy);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Stage_go_then_coin_go_shows_the_chosen_stage_with_the_chosen_coins_and_saves_the_coins()
    {
        using var world = Launch();
        Assert.Equal(LayoutEnemyCount(1), EnemyCount());
        OpenMenu(world);
        Type(world, "StageId", "3");
        // The coins are typed before the first GO! and not typed again, so the slider must keep
        // 5000 through the stage's reset for the second GO! to apply it.
        Type(world, "HavingMoney", "5000");

        Tap(world, Go("StageId"));
        WaitForReset(world);
        Assert.Equal(3, GameParam.Instance!.CurrentStage);
        Assert.Equal(LayoutEnemyCount(3), EnemyCount());

        Tap(world, Go("HavingMoney"));
        WaitForReset(world);

        // The second reset must rebuild stage 3, the one chosen before, and not fall back to stage
        // 1.
        Assert.Equal(3, GameParam.Instance.CurrentStage);
        Assert.Equal(5000, GameParam.Instance.HavingCoin);
        Assert.Equal("5000", world.Main.m_GameUI!.m_MoneyText!.Value);
        Assert.Equal(5000, world.ReadSave().havingCoin);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Stage_go_during_the_run_brings_back_the_merge_phase_of_that_stage_with_the_saved_placement()
    {
        // Type, column and row of two saved units, listed in the column-then-row order that the
        // board uses.
        var units = new[] { (CharacterType.Player_2, 0, 0), (CharacterType.Player_3, 2, 1) };
        using var world = Launch(new SaveData
        {
            isFirstMoneyGetted = true,
            havingCoin = 100,
            generate_count = 2,
            generate_data = units.Select(u => new SaveData.GenerateData { CharacterType = u.Item1, Cell_X = u.Item2, Cell_Y = u.Item3 }).ToList(),
        });
        Tap(world, world.Main.TitleButton!);
        world.StepUntilState(GameMain.GameState.Game, 120);
        // Lets the run go on for 30 frames, so the option interrupts it midway and not on its
        // first frame.
        world.Host.Step(30);
        OpenMenu(world);
        Type(world, "StageId", "2");

        Tap(world, Go("StageId"));
        WaitForReset(world);

        Assert.Equal(2, GameParam.Instance!.CurrentStage);
        // The board may also hold units from the stage layout, so only the saved ones are
        // compared, each in its saved cell.
        Assert.Equal(units, world.Board().Where(u => units.Contains(u)));
        Assert.Equal(LayoutEnemyCount(2), EnemyCount());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Generate_level_go_changes_the_next_recruit_without_a_reset()
    {
        // Enough coins that the price can't stop the recruit bought at the end.
        using var world = Launch(new SaveData { isFirstMoneyGetted = true, havingCoin = 100000 });
        var before = world.Board();
        OpenMenu(world);
        Type(world, "GenerateLevel", "3");
        Assert.Equal(1, GameParam.Instance!.GenerateLevel); // only GO! applies it

        Tap(world, Go("GenerateLevel"));
        Assert.Equal(3, GameParam.Instance.GenerateLevel);
        // The state is still Title two frames after the tap, so this option applies its value
        // without starting a reset.
        Assert.Equal(Title, world.State);
        // An open menu takes every touch, so it has to be closed before the recruit button can be
        // reached.
        Tap(world, Button("Debug Menu"));
        Tap(world, world.Main.m_GameUI!.m_Button!);

        // Except leaves only units that were not on the board before, and Single demands exactly
        // one. With the level at 3 it must be a Player_3.
        var bought = Assert.Single(world.Board().Except(before));
        Assert.Equal(CharacterType.Player_3, bought.Item1);
    }

    [Fact]
    public void Lane_data_reset_leaves_only_the_stage_layout_units_and_keeps_coins_and_stage()
    {
        using var world = Launch(new SaveData
        {
            isFirstMoneyGetted = true,
            havingCoin = 777,
            generate_count = 1,
            generate_data = new() { new SaveData.GenerateData { CharacterType = CharacterType.Player_4, Cell_X = 4, Cell_Y = 2 } },
        });
        Assert.Contains((CharacterType.Player_4, 4, 2), world.Board());
        OpenMenu(world);

        Tap(world, Button("LaneDataReset"));
        // Checked before waiting for the reset: the saved units must already be gone from the
        // file, or the rebuild could bring them back.
        Assert.Empty(world.ReadSave().generate_data!);
        WaitForReset(world);

        Assert.DoesNotContain((CharacterType.Player_4, 4, 2), world.Board());
        Assert.Equal(LayoutPlayerUnits(1), world.Board());
        Assert.Equal((1, 777), (GameParam.Instance!.CurrentStage, GameParam.Instance.HavingCoin));
    }

    /// <summary>
    /// Lists the player units a stage's own rows place. The cell's index gives the column and the
    /// row's Y the row, so Player_2 in X_3 of a row with Y 1 becomes (Player_2, 3, 1). Sorting by
    /// column and then row matters, because the result is compared with the board as an ordered
    /// sequence.
    /// </summary>
    private static List<(CharacterType, int, int)> LayoutPlayerUnits(int stage) =>
        StageDataTable.Instance!.GetDataListFromStageId(stage)!
            .Where(r => r.AreaId != (int)AreaId.Enemy)
            .SelectMany(r => new[] { r.X_0, r.X_1, r.X_2, r.X_3, r.X_4 }.Select((v, x) => (v, x, r.Y)))
            .Where(c => c.v >= (int)CharacterType.Player_1 && c.v <= (int)CharacterType.Player_7)
            .Select(c => ((CharacterType)c.v, c.x, c.Y))
            .OrderBy(c => c.x).ThenBy(c => c.Y)
            .ToList();

    [Fact]
    public void Reload_resets_the_board_behind_the_cover_and_returns_to_the_merge_phase()
    {
        using var world = Launch();
        OpenMenu(world);

        Tap(world, Button("Reload scene (Experimental)"));
        WaitForReset(world);

        Assert.Equal(1, GameParam.Instance!.CurrentStage);
        Assert.Equal(LayoutEnemyCount(1), EnemyCount());
        // No save was supplied, so the rebuilt board must hold exactly the units of the stage
        // layout.
        Assert.Equal(LayoutPlayerUnits(1), world.Board());
    }

    [Fact]
    public void The_hidden_menu_button_is_invisible_and_still_opens_and_closes_the_menu()
    {
        using var world = Launch();
        var button = Button("Debug Menu");
        var group = button.GetComponent<CanvasGroup>()!;
        OpenMenu(world);

        Tap(world, Toggle("Hide menu button"));
        Assert.Equal(0f, group.Alpha);
        // The button is hidden by alpha alone and its object stays active, so Tap accepts it and
        // the touch still arrives.
        Tap(world, button);
        Assert.False(DebugMenu.Instance!.IsOpen);
        Tap(world, button);
        Assert.True(DebugMenu.Instance.IsOpen);
        // Closing and reopening must not switch hiding off: the toggle still reads on, matching
        // the invisible button.
        Assert.True(Toggle("Hide menu button").Toggle!.IsOn);

        Tap(world, Toggle("Hide menu button"));
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void The_generate_count_reset_toggle_flips_only_its_flag()
    {
        using var world = Launch();
        var param = GameParam.Instance!;
        // The snapshot includes the raw text of the save file, so a change to saved data would
        // show up as well as one in memory.
        var before = (param.CurrentStage, param.HavingCoin, param.GenerateCount, param.GenerateLevel, File.ReadAllText(SavePath(world)));
        OpenMenu(world);

        Tap(world, Toggle("GenerateCountReset"));
        Assert.True(param.IsGenerateCountReset);
        Tap(world, Toggle("GenerateCountReset"));
        Assert.False(param.IsGenerateCountReset);

        Assert.Equal(before, (param.CurrentStage, param.HavingCoin, param.GenerateCount, param.GenerateLevel, File.ReadAllText(SavePath(world))));
        Assert.Equal(Title, world.State);
    }

    [Fact]
    public void A_go_pressed_while_the_game_is_still_loading_waits_for_the_stage_and_crashes_nothing()
    {
        // Launch isn't used here because it steps to the title, and this test has to press GO!
        // before loading is done.
        using var world = new GameWorld(resourceRoot: GameWorld.ShippedResources, debugMenu: true);
        Assert.True(world.Host.StepUntil(() => DebugMenu.Instance is { } m && m.GameObject.GetComponentsInChildren<DebugButton>(true).Count > 0, 10));
        world.Host.Step();
        OpenMenu(world);
        Type(world, "StageId", "4");
        Tap(world, Go("StageId"));
        Tap(world, Button("Debug Menu")); // the open menu takes every touch

        // WaitForReset doesn't fit here, as the game has not reached the title yet. The normal
        // start runs through, overlay tap included, and must end on the stage chosen during
        // loading.
        world.StepUntilState(GameStart, 600);
        world.TapStartOverlay();
        world.StepUntilState(Title, 300);

        Assert.Equal(4, GameParam.Instance!.CurrentStage);
        Assert.Equal(LayoutEnemyCount(4), EnemyCount());
        Assert.Empty(world.Errors);
    }
}
