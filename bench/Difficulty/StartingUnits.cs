using System.Text.Json;

namespace MergeLanes.Difficulty;

/// <summary>The units a stage's layout puts on the player's side, counted as the level-1 recruits they are worth.</summary>
public static class StartingUnits
{
    public static Dictionary<int, int> Read(string resourceRoot)
    {
        var worth = new Dictionary<int, int>();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(resourceRoot, "DataTable", "StageDataTable.json")));
        foreach (var row in doc.RootElement.GetProperty("Elements").EnumerateArray())
        {
            if (Int(row, "AreaId") == 1) continue;
            int stage = Int(row, "StageId");
            for (int x = 0; x < 5; x++)
            {
                int kind = Int(row, "X_" + x);
                // Player_1..Player_7 are 0..6; a level-k unit is 2^(k-1) recruits merged.
                if (kind is >= 0 and <= 6) worth[stage] = worth.GetValueOrDefault(stage) + (1 << kind);
            }
        }
        return worth;
    }

    private static int Int(JsonElement row, string name) => row.TryGetProperty(name, out var v) ? v.GetInt32() : 0;
}
