/*
 * Boots the whole game headlessly from a save file and checks how saved units are merged with the
 * units that the stage layout places. The save is written first, then the launcher runs to
 * GameStart, and a tap leads on to Title, where the board is inspected. Lane slots, stage cells
 * and the generator's counters must then agree on who is in play.
 */
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Characters;

/// <summary>Units in the real main scene, over the tables shipped with the game.</summary>
public class SceneUnitTests
{
    [Fact]
    public void A_saved_unit_on_a_cell_the_first_stages_layout_fills_replaces_the_layouts_unit()
    {
        string dir = Path.Combine(Path.GetTempPath(), "units-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Stage 1 places Player_1 on (0, 2) and (3, 2); the save has other units on (0, 2) and (1, 0).
        var save = new SaveData
        {
            stage_id = 1,
            isFirstMoneyGetted = true,
            havingCoin = 50,
            generate_data = new()
            {
                new() { CharacterType = CharacterType.Player_3, Cell_X = 0, Cell_Y = 2 },
                new() { CharacterType = CharacterType.Player_1, Cell_X = 1, Cell_Y = 0 },
            },
        };
        // The file has to exist before the host boots, since the save is picked up from its data
        // directory.
        File.WriteAllText(Path.Combine(dir, "savedata.json"), SaveDataJson.ToJson(save));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = dir });
            GameLauncher.Boot(host.Runtime);
            Assert.True(host.StepUntil(() => GameMain.Instance?.CurrentState == GameMain.GameState.GameStart, 600));
            host.Pointer.Tap(new System.Numerics.Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f));
            Assert.True(host.StepUntil(() => GameMain.Instance!.CurrentState == GameMain.GameState.Title, 600));

            var generator = CharacterGenerator.Instance!;
            var stage = GameMain.Instance!.Stage!;
            var restored = stage.GetPlayerCell(0, 2)!.GetCharacter()!;
            Assert.Equal(CharacterType.Player_3, restored.CharacterType);
            Assert.Same(restored, generator.LaneDatas[0].PlayerCharaList[2]);

            var onBoard = new List<Character>();
            // Empty slots hold null, so IsPresent filters them out.
            foreach (var lane in generator.LaneDatas)
                foreach (var unit in lane.PlayerCharaList)
                    if (unit.IsPresent()) onBoard.Add(unit);
            // Two saved units plus the layout's unit on (3, 2) make 3; the layout's unit on (0, 2)
            // gave way to the saved one. A total of 4 would mean that the replaced unit was still
            // counted.
            Assert.Equal(3, onBoard.Count);
            Assert.Equal(onBoard.Count, generator.GenerateCharacterCount);
            foreach (var unit in generator.GeneratedCharacters)
            {
                Assert.True(unit.GameObject.ActiveInHierarchy, $"{unit.GameObject.Name} in play but hidden");
                Assert.Equal(Character.State.Wait, unit.CurrentState);
                // Enemies are in the generator's list too but never in player slots, so they are
                // left out here.
                if (!unit.IsEnemy) Assert.Contains(unit, onBoard);
            }
            Assert.Empty(host.Log.Messages(LogLevel.Error));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this delete
            // runs.
            Directory.Delete(dir, recursive: true);
        }
    }
}
