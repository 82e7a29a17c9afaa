using System.Diagnostics;

namespace MergeLanes.Game.Tests.Data;

/// <summary>Kills a process that saves in a loop at random moments: the save must never be torn.</summary>
public sealed class SaveKillTests
{
    private const int Kills = 40;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_record()
    {
        string dir = Path.Combine(Path.GetTempPath(), "mergelanes-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "savedata.json");
        var random = new Random(20261223);
        int expected = 0;
        try
        {
            for (int round = 0; round < Kills; round++)
            {
                var (ready, lastDone) = RunAndKill(dir, TimeSpan.FromMilliseconds(random.Next(0, 40)));
                Assert.Equal(expected, ready); // the record the previous round left was read back whole

                if (!File.Exists(file))
                {
                    // Killed before the very first save had finished: nothing to keep yet.
                    Assert.True(expected == 0 && lastDone == 0, $"round {round}: the save file vanished");
                    continue;
                }
                byte[] bytes = File.ReadAllBytes(file);
                Assert.True(SaveDataJson.TryParse(System.Text.Encoding.UTF8.GetString(bytes), out var data, out var problem),
                    $"round {round}: unreadable save ({problem})");
                Assert.Equal(SaveDataJson.ToUtf8(data!), bytes);
                int coins = data!.havingCoin;
                Assert.True(coins == lastDone || coins == lastDone + 1,
                    $"round {round}: the file holds {coins}, the last finished save was {lastDone}");
                Assert.Equal(coins % 16, data.generate_data!.Count);
                Assert.Empty(Directory.GetFiles(dir, "savedata.json.unreadable-*"));
                expected = coins;
            }
            Assert.True(expected > Kills, $"only {expected} saves in {Kills} rounds: the kills did not land during saving");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Starts the saving probe, kills it a while after it is ready; the coins it started from and its last finished save.</summary>
    private static (int Ready, int LastDone) RunAndKill(string dir, TimeSpan delay)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveKillProbe.dll"));
        start.ArgumentList.Add(dir);

        using var probe = new Process { StartInfo = start };
        var lines = new List<string>();
        using var readySignal = new ManualResetEventSlim();
        probe.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            readySignal.Set();
        };
        probe.Start();
        probe.BeginOutputReadLine();
        string errors = "";
        var errorTask = probe.StandardError.ReadToEndAsync().ContinueWith(t => errors = t.Result);
        if (!readySignal.Wait(TimeSpan.FromSeconds(30)))
        {
            probe.Kill();
            Assert.Fail("the probe did not start: " + errors);
        }
        Thread.Sleep(delay);
        probe.Kill(); // SIGKILL on Unix: no clean-up runs in the probe
        probe.WaitForExit();
        errorTask.Wait();

        Assert.True(string.IsNullOrEmpty(errors), errors);
        lock (lines)
        {
            Assert.StartsWith("ready ", lines[0]);
            int ready = int.Parse(lines[0]["ready ".Length..]);
            int last = ready;
            // A line cut by the kill is not an acknowledged save.
            for (int i = 1; i < lines.Count; i++)
                if (int.TryParse(lines[i], out int n) && n == last + 1) last = n;
            return (ready, last);
        }
    }
}
