/*
 * Checks the rules of SingletonComponent, whose instances live on scene objects, and of the plain
 * Singleton. For components, the first one registered wins, a later one has its whole object
 * destroyed, and Instance looks in the scene when nothing is registered yet. Destruction takes
 * effect at the end of a frame, so tests step the host before they expect an object to be gone.
 * The log serves as evidence: "dest" plus the object's name marks each rejected duplicate.
 */
using Common.Singleton;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Common;

public sealed class SingletonTests
{
    private sealed class Manager : SingletonComponent<Manager>
    {
        /// <summary>
        /// Exposes the inherited check to the tests: true for the registered instance, false for a
        /// duplicate, which also logs its message again.
        /// </summary>
        public bool Recheck() => CheckInstance();
    }

    private sealed class Marker : Behaviour { }

    private sealed class Plain : Singleton<Plain>
    {
        /// <summary>
        /// Static, so it counts for the whole test process; expecting exactly 1 works because one
        /// test alone uses Plain.
        /// </summary>
        public static int Constructed;
        public Plain() { Constructed++; }
    }

    [Fact]
    public void First_created_stays_and_the_duplicate_object_is_destroyed_with_its_message()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First").AddComponent<Manager>();
        var dupObj = new GameObject("Second");
        var marker = dupObj.AddComponent<Marker>();
        var second = dupObj.AddComponent<Manager>();

        // The message is there before any frame is stepped, so the duplicate was checked while
        // AddComponent ran.
        Assert.Equal(1, host.Log.Count(LogLevel.Info, "dest Second"));
        Assert.True(first.Recheck());
        Assert.False(second.Recheck()); // every check of a duplicate says so again
        Assert.Equal(2, host.Log.Count(LogLevel.Info, "dest Second"));
        Assert.True(dupObj.IsPresent()); // destroyed at the end of the frame
        host.Step();
        Assert.False(dupObj.IsPresent());
        // Marker has nothing to do with singletons; its loss shows that the whole object goes, not
        // just the duplicate component.
        Assert.False(marker.IsPresent());
        Assert.Same(first, Manager.Instance);
    }

    [Fact]
    public void Instance_read_before_creation_step_finds_the_scene_component()
    {
        using var host = new HeadlessHost();
        Manager? early = null;
        SceneManager.Register("S", () =>
        {
            // The probe is created before the Manager yet finds it when it wakes, so the scene
            // load builds its objects first and wakes them afterwards. Swapping these two lines
            // would let Manager wake first and leave the early lookup untested.
            new GameObject("A").AddComponent<Probe>();
            new GameObject("M").AddComponent<Manager>();
        });
        Probe.OnAwake = () => early = Manager.Instance;
        host.Runtime.LoadSceneNow("S");
        // Cleared so that a probe woken later on this thread does not run this test's closure.
        Probe.OnAwake = null;

        // The probe woke first, so the lookup ran before Manager's own Awake.
        Assert.NotNull(early);
        Assert.True(early!.Recheck());
        // No "dest" entry means that Manager's own Awake accepted the instance the early lookup
        // had found, instead of taking itself for a duplicate.
        Assert.Equal(0, host.Log.Entries.Count(e => e.Message.StartsWith("dest ", StringComparison.Ordinal)));
    }

    private sealed class Probe : Behaviour
    {
        [ThreadStatic] public static Action? OnAwake;
        protected override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void Instance_with_none_warns_on_every_read_and_finds_a_later_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(Manager.Instance);
        Assert.Null(Manager.Instance);
        Assert.Equal(2, host.Log.Count(LogLevel.Warning, "Instance Access Failed"));

        var m = new GameObject("M").AddComponent<Manager>();
        // A failed read is not remembered: this one finds the new component, and the warning count
        // stays at 2.
        Assert.Same(m, Manager.Instance);
        Assert.Equal(2, host.Log.Count(LogLevel.Warning, "Instance Access Failed"));
    }

    [Fact]
    public void Destroyed_instance_counts_as_absent_and_a_new_one_registers()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<Manager>();
        Objects.Destroy(a.GameObject);
        // The step lets the destruction take effect, so that b is not created while a still holds
        // the place.
        host.Step();
        var b = new GameObject("B").AddComponent<Manager>();
        Assert.Same(b, Manager.Instance);
        Assert.True(b.Recheck());
    }

    [Fact]
    public void Dont_destroy_flag_keeps_the_object_over_a_scene_load_and_a_newcomer_is_the_duplicate()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("S1", () =>
        {
            var m = new GameObject("Keeper").AddComponent<Manager>();
            // Set while the scene is being built, before the component wakes.
            m.m_IsDontDestory = true;
        });
        SceneManager.Register("S2", () => new GameObject("Newcomer").AddComponent<Manager>());
        host.Runtime.LoadSceneNow("S1");
        // Taken before the second load, so the later comparison is with the very object from S1
        // and not with whatever Instance returns by then.
        var keeper = Manager.Instance!;
        host.Runtime.LoadSceneNow("S2");
        host.Step();

        Assert.True(keeper.IsPresent());
        Assert.Same(keeper, Manager.Instance);
        Assert.Equal(1, host.Log.Count(LogLevel.Info, "dest Newcomer"));
    }

    [Fact]
    public void Plain_singleton_is_made_once()
    {
        var a = Plain.Instance;
        var b = Plain.Instance;
        Assert.Same(a, b);
        Assert.Equal(1, Plain.Constructed);
    }
}
