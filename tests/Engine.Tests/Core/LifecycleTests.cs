/*
 * Fixes the rules for how objects and behaviours come alive, run, and go away, within a frame,
 * across scene loads and between two worlds on one thread. Most tests attach a Recorder, hand it a
 * shared journal, step the world and compare the journal with the expected order of calls.
 * Clearing the journal between steps limits each comparison to what happened since. Entries reach
 * the shared list only after Journal is assigned, so Awake and OnEnable are missing from it unless
 * the object was inactive when the component was added.
 */
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_frame_order_and_destroy_is_deferred_to_the_end_of_the_frame()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        journal.Clear(); // Awake/OnEnable ran inside AddComponent, before the journal was set

        world.Step();
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate" }, journal);

        journal.Clear();
        // Destroying the object from its own Update must not cut the frame short: LateUpdate still
        // runs, and OnDisable and OnDestroy follow it.
        r.OnUpdate = self =>
        {
            Objects.Destroy(self.GameObject);
            Assert.True(self.GameObject.IsPresent()); // still present until the frame ends
        };
        world.Step();
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, journal);
        Assert.False(go.IsPresent());
        Assert.False(r.IsPresent());

        // One more frame shows that a destroyed behaviour gets no further calls.
        journal.Clear();
        world.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void An_object_made_during_update_starts_on_the_next_frame_before_its_first_update()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        spawner.Tag = "s";
        spawner.Journal = journal;
        world.Step();
        // The callback clears itself after one run, so a single child is made; otherwise each
        // later frame would add another and spoil the expected order.
        spawner.OnUpdate = _ =>
        {
            var child = new GameObject("child").AddComponent<Recorder>();
            child.Tag = "c";
            child.Journal = journal;
            spawner.OnUpdate = null;
        };
        journal.Clear();
        world.Step();
        // The child exists by now but has no entry, not even LateUpdate, for the frame it was made
        // in.
        Assert.Equal(new[] { "s.Update", "s.LateUpdate" }, journal);
        journal.Clear();
        world.Step();
        // Start comes ahead of the whole Update pass, so c.Start precedes even s.Update. Within a
        // pass the older spawner goes before the child.
        Assert.Equal(new[] { "c.Start", "s.Update", "c.Update", "s.LateUpdate", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void Deactivation_is_immediate_and_an_inactive_object_awakes_only_when_first_activated()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        // The parent is switched off before the component is added, which holds back the child's
        // Awake. That is why Awake and OnEnable land in the shared journal this time, when the
        // parent is activated.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        world.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        journal.Clear();
        world.Step();
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate" }, journal);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "r.OnDisable" }, journal);
        Assert.True(child.IsPresent()); // deactivated objects are still present
        world.Step();
        // The single entry is still the OnDisable from above, so the inactive object had no Update
        // or LateUpdate.
        Assert.Single(journal);

        // Disabling a behaviour whose object is already inactive adds no second OnDisable, so the
        // journal keeps its one entry until Enabled is set back to true.
        r.Enabled = false;
        parent.SetActive(true);
        Assert.Single(journal); // a disabled behaviour stays quiet when its object comes back
        r.Enabled = true;
        Assert.Equal("r.OnEnable", journal[^1]);
    }

    [Fact]
    public void A_template_is_wired_before_awake_and_keeps_its_local_placement_under_the_parent()
    {
        using var world = new TestWorld();
        var seenInAwake = new List<string?>();
        // The factory assigns Part after AddComponent, yet Awake must already see it. Instantiate
        // therefore has to hold Awake back until the factory has returned.
        var template = new ObjectTemplate<Wired>("unit", () =>
        {
            var root = new GameObject("unit");
            root.Transform.LocalPosition = new(1, 2, 3);
            var w = root.AddComponent<Wired>();
            w.Seen = seenInAwake;
            var part = new GameObject("part");
            part.Transform.SetParent(root.Transform, false);
            w.Part = part;
            return w;
        });
        var holder = new GameObject("holder");
        holder.Transform.Position = new(10, 0, 0);

        var a = template.Instantiate(holder.Transform);
        var b = Objects.Instantiate(template, holder.Transform);

        // Two entries mean one Awake per instance, each with Part in place. The parts differ
        // because the factory runs anew for each copy.
        Assert.Equal(new string?[] { "part", "part" }, seenInAwake);
        Assert.NotSame(a.Part, b.Part);
        // The local position (1, 2, 3) is kept under a holder at (10, 0, 0), which gives (11, 2,
        // 3) in the world.
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), a.Transform.Position);
        Assert.Same(holder.Transform, a.Transform.Parent);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.Tag = "bad";
        bad.Journal = journal;
        // The failing behaviour is made first, so its exception comes before the good one's turn
        // and would stop it if it escaped the Update pass.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Recorder>();
        good.Tag = "good";
        good.Journal = journal;
        world.Step();
        Assert.Contains("good.Update", journal);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Loading_a_scene_replaces_the_current_one_and_keeps_objects_marked_to_survive()
    {
        using var world = new TestWorld();
        SceneManager.Register("First", () => new GameObject("first-only").AddComponent<Recorder>());
        SceneManager.Register("Second", () => new GameObject("second-only").AddComponent<Recorder>());
        // LoadSceneNow swaps the scene within the call, whereas LoadScene below only asks for a
        // swap that the next step carries out.
        world.Runtime.LoadSceneNow("First");
        var survivor = new GameObject("survivor");
        Objects.DontDestroyOnLoad(survivor);
        var firstOnly = Objects.FindFirstObjectOfType<Recorder>();
        Assert.Equal("first-only", firstOnly!.Name);

        SceneManager.LoadScene("Second");
        Assert.True(firstOnly.IsPresent()); // the load happens at the end of the frame
        world.Step();

        Assert.False(firstOnly.IsPresent());
        Assert.True(survivor.IsPresent());
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal("second-only", Objects.FindFirstObjectOfType<Recorder>()!.Name);
    }

    [Fact]
    public void A_behaviour_toggled_while_another_world_is_current_stays_in_its_own_world()
    {
        using var home = new TestWorld();
        var journal = new List<string>();
        var r = new GameObject("r").AddComponent<Recorder>();
        r.Journal = journal;
        home.Step();
        using var other = new TestWorld(); // now the thread's current world

        // Switching off and on takes the behaviour out of the update lists and puts it back. It
        // must rejoin the lists of home, where it was made, and not those of the current world.
        r.Enabled = false;
        r.Enabled = true;
        journal.Clear();
        other.Step();
        Assert.DoesNotContain("r.Update", journal);
        home.Step();
        // Exactly one Update entry shows that the toggle neither lost the behaviour nor listed it
        // twice.
        Assert.Single(journal, "r.Update");

        // Stepping home left it current, so the box belongs to home. It is reactivated while other
        // is current, and its collider must then be found by ray casts in home alone.
        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
        box.GameObject.SetActive(false);
        other.Runtime.MakeCurrent();
        box.GameObject.SetActive(true);
        var ray = new Ray(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ);
        Assert.False(Physics.Raycast(ray, out _));
        home.Runtime.MakeCurrent();
        Assert.True(Physics.Raycast(ray, out _));
    }

    [Fact]
    public void Frames_that_destroy_objects_allocate_nothing_of_their_own()
    {
        using var world = new TestWorld();
        var objects = new GameObject[40];
        for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject("o" + i);
        // The first four frames are a warm-up, so that one-time allocations do not count. The
        // objects were all made beforehand for the same reason.
        for (int i = 0; i < 4; i++)
        {
            Objects.Destroy(objects[i]);
            world.Step();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 4; i < objects.Length; i++)
        {
            Objects.Destroy(objects[i]);
            world.Step();
        }
        // Covers 36 frames with one destroy each; a single allocated byte on this thread fails the
        // test.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.All(objects, o => Assert.False(o.IsPresent()));
    }

    [Fact]
    public void Objects_made_while_a_scene_is_torn_down_go_with_it()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        GameObject? late = null;
        // The spawner's OnDestroy runs while First is being torn down, so the new object appears
        // after the teardown has begun. If it were missed, it would live on in Second and its
        // Recorder would start to update.
        SceneManager.Register("First", () => new GameObject("spawner").AddComponent<SpawnsOnDestroy>().Spawn = () =>
        {
            late = new GameObject("late");
            late.AddComponent<Recorder>().Journal = journal;
        });
        SceneManager.Register("Second", () => { _ = new GameObject("second-only"); });
        world.Runtime.LoadSceneNow("First");
        world.Step();

        world.Runtime.LoadSceneNow("Second");
        // Three frames give a leftover object ample time to start and write an Update entry.
        world.Step(3);

        Assert.False(late.IsPresent());
        Assert.DoesNotContain("r.Update", journal);
        Assert.Equal(new[] { "second-only" }, SceneManager.ActiveScene.Roots.Select(r => r.GameObject.Name));
    }

    private sealed class SpawnsOnDestroy : Behaviour
    {
        public Action? Spawn { get; set; }
        protected override void OnDestroy() => Spawn?.Invoke();
    }

    [Fact]
    public void An_object_destroyed_while_another_world_is_current_goes_at_the_end_of_its_own_frame()
    {
        using var home = new TestWorld();
        var whole = new GameObject("whole");
        var part = new GameObject("part").AddComponent<Recorder>();
        home.Step();
        using var other = new TestWorld();

        // One call destroys a whole object and the other just a component, so afterwards the
        // object that carried the Recorder is still present.
        Objects.Destroy(whole);
        Objects.Destroy(part);
        home.Step();

        Assert.False(whole.IsPresent());
        Assert.False(part.IsPresent());
        Assert.True(part.GameObject.IsPresent());

        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
        other.Runtime.MakeCurrent();
        // Immediate destruction must take the collider out of home's physics, even though other is
        // current during the call.
        Objects.DestroyImmediate(box.GameObject);
        home.Runtime.MakeCurrent();
        Assert.False(Physics.Raycast(new Ray(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ), out _));
    }

    [Fact]
    public void Finding_an_object_passes_over_disabled_and_destroyed_components_to_the_next_one_in_the_same_tree()
    {
        using var world = new TestWorld();
        var root = new GameObject("root");
        var off = new GameObject("off").AddComponent<Recorder>();
        off.Transform.SetParent(root.Transform);
        off.Enabled = false;
        var gone = new GameObject("gone").AddComponent<Recorder>();
        gone.Transform.SetParent(root.Transform);
        var on = new GameObject("on").AddComponent<Recorder>();
        on.Transform.SetParent(root.Transform);
        // The search now meets a disabled component, then a destroyed one, before the usable one,
        // and must not give up at either.
        Objects.DestroyImmediate(gone.GameObject);

        Assert.Same(on, Objects.FindFirstObjectOfType<Recorder>());
        on.GameObject.SetActive(false);
        Assert.Null(Objects.FindFirstObjectOfType<Recorder>());
    }

    private sealed class Wired : Behaviour
    {
        public GameObject? Part { get; set; }
        public List<string?> Seen { get; set; } = new();
        /// <summary>
        /// Notes the part's name as Awake sees it; a null entry would mean that Awake ran before
        /// the wiring.
        /// </summary>
        protected override void Awake() => Seen.Add(Part?.Name);
    }
}
