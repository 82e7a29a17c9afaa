/*
 * Covers game time, routines, resource loading and pointer input, all of which move on only as
 * frames are stepped. The routine tests use Runner, whose entries carry the frame number, so they
 * show both that a step ran and when. Expected numbers rest on a frame of 1/60 second.
 */
using System.Collections;
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Core;

public class TimeRoutineResourceTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Steps { get; } = new();

        /// <summary>
        /// Passes through the two kinds of wait in turn, a single frame and then half a second of
        /// game time, with an entry after each.
        /// </summary>
        public IEnumerator Waits()
        {
            Steps.Add($"start@{Time.FrameCount}");
            yield return null;
            Steps.Add($"frame@{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Steps.Add($"seconds@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_run_to_their_first_yield_at_once_then_wait_a_frame_and_game_time()
    {
        using var world = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        world.Step();
        runner.StartCoroutine(runner.Waits());
        // The entry is there before another step is taken, so StartCoroutine itself ran the
        // routine up to its first yield.
        Assert.Equal(new[] { "start@1" }, runner.Steps);
        world.Step();
        Assert.Equal("frame@2", runner.Steps[^1]);
        world.Runtime.TimeScale = 0.5f; // half speed: 0.5 s of game time takes 60 frames
        world.Step(59);
        // The wait began in frame 2 and this is frame 61, so 59 frames of 1/120 second have
        // passed, just short of 0.5.
        Assert.Equal(2, runner.Steps.Count);
        world.Step(2);
        // The wait ends in frame 2 + 60 = 62, although the world has been stepped to 63.
        Assert.Equal("seconds@62", runner.Steps[^1]);
        Assert.Equal(0, world.Runtime.Coroutines.RunningCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wait_condition_that_throws_ends_its_routine_with_an_error_and_the_frame_goes_on(bool throwsAtOnce)
    {
        using var world = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        world.Step();
        int asked = 0;
        var faulty = runner.StartCoroutine(Faulty());
        var other = runner.StartCoroutine(runner.Waits());

        // Forty frames outlast the healthy routine, which needs one frame and then about 30 more
        // for its half second.
        world.Step(40);

        Assert.True(faulty.IsDone);
        Assert.True(other.IsDone);
        Assert.Contains("seconds@", runner.Steps[^1]);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error);

        IEnumerator Faulty()
        {
            yield return new WaitUntil(Broken);
        }

        bool Broken()
        {
            // Throws on the first ask or, in the other case, on the third, after two answers of
            // false. The routine must end both when the condition fails straight away and when it
            // fails in mid-wait.
            if (++asked > (throwsAtOnce ? 0 : 2)) throw new InvalidOperationException("broken");
            return false;
        }
    }

    [Fact]
    public void A_routine_started_while_another_world_is_current_runs_in_its_owner_s_world()
    {
        using var home = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        home.Step();
        using var other = new TestWorld();

        runner.StartCoroutine(runner.Waits());
        other.Step(5);
        // Home has run one frame and other had run none when the routine started, so start@1 shows
        // that it read home's clock. Five frames of other must not move it on.
        Assert.Equal(new[] { "start@1" }, runner.Steps);
        home.Step();
        Assert.Equal("frame@2", runner.Steps[^1]);
    }

    [Fact]
    public void Deactivating_the_owner_abandons_its_routines()
    {
        using var world = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        world.Step();
        var co = runner.StartCoroutine(runner.Waits());
        // Off and on again within one frame still ends the routine for good; 100 frames would be
        // plenty for it to finish had it been kept.
        runner.GameObject.SetActive(false);
        runner.GameObject.SetActive(true);
        world.Step(100);
        Assert.Equal(new[] { "start@1" }, runner.Steps);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Time_scale_slows_delta_time_but_not_real_time()
    {
        using var world = new TestWorld();
        world.Runtime.TimeScale = 0f;
        world.Step(60);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.0, Time.GameTime);
        // Sixty frames of 1/60 second make one real second, while game time stands still at scale
        // 0.
        Assert.Equal(1f, Time.RealtimeSinceStartup, 3);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Resources_load_on_a_later_frame_and_a_missing_one_completes_empty()
    {
        var root = Path.Combine(Path.GetTempPath(), "ml-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "DataTable"));
        File.WriteAllText(Path.Combine(root, "DataTable", "Table.json"), "{\"Elements\":[]}");
        using var world = new TestWorld(new HeadlessOptions { ResourceRoot = root });

        // Names are relative to the resource root and carry no extension. Of the three requests,
        // one matches a file, one names nothing, and one points above the root; the last two must
        // end without an asset.
        var found = Resources.LoadAsync("DataTable/Table");
        var missing = Resources.LoadAsync("DataTable/Nope");
        var escaping = Resources.LoadAsync("../secret");
        Assert.False(found.IsDone);
        world.Step();
        Assert.True(found.IsDone);
        Assert.Equal("{\"Elements\":[]}", found.Asset!.Text);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
        Assert.Null(escaping.Asset);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_report_both_edges()
    {
        using var world = new TestWorld();
        // The pointer script is played back over frames: the tap takes the first one, with both
        // edges in it, then press, move and release take one each.
        world.Host.Pointer.Tap(new Vector2(10, 20)).Press(new Vector2(1, 1)).MoveTo(new Vector2(5, 5)).Release();
        world.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(new Vector3(10, 20, 0), Input.MousePosition);
        world.Step();
        // The down edge lasts one frame, while the held state goes on until the release.
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));
        world.Step();
        Assert.True(Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(5, 5, 0), Input.MousePosition);
        world.Step();
        Assert.True(Input.GetMouseButtonUp(0) && !Input.GetMouseButton(0));
        world.Step();
        Assert.False(Input.GetMouseButtonUp(0) || Input.GetMouseButton(0));
    }
}
