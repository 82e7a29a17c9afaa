using MergeLanes.Engine;

// Saves progress in a tight loop until killed: the crash test's victim. Each line on
// standard output is a coin count whose save has completed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveKillProbe <data directory>");
    return 2;
}

using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = args[0] });
var manager = new GameObject("SaveDataManager").AddComponent<SaveDataManager>();
manager.LoadSaveData();
var data = manager.SaveData!;
if (host.Log.Entries.Count > 0)
{
    foreach (var entry in host.Log.Entries) Console.Error.WriteLine(entry.Message);
    return 1;
}

Console.WriteLine("ready " + data.havingCoin);
data.generate_data ??= new List<SaveData.GenerateData>();
while (true)
{
    data.havingCoin++;
    // The placement grows and shrinks so that consecutive files differ in length, as a torn write would show.
    int units = data.havingCoin % 16;
    data.generate_data.Clear();
    for (int i = 0; i < units; i++)
        data.generate_data.Add(new SaveData.GenerateData { CharacterType = (CharacterType)(i % 7), Cell_X = i % 5, Cell_Y = i / 5 % 3 });
    manager.SaveCurrentProgress();
    if (host.Log.Entries.Count > 0)
    {
        foreach (var entry in host.Log.Entries) Console.Error.WriteLine(entry.Message);
        return 1;
    }
    Console.WriteLine(data.havingCoin);
}
