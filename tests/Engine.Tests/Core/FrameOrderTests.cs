using System.Collections;
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Core;

/// <summary>
/// One frame runs its steps in a fixed order: input, Update, routines, animation (with its clip events),
/// LateUpdate, physics bodies, pending destroys, drawing. Every step leaves a mark in one journal.
/// </summary>
public sealed class FrameOrderTests
{
    private const float FRAME = 1f / 60f;

    [Fact]
    public void Every_step_of_a_frame_runs_once_in_its_place()
    {
        var journal = new Journal();
        var dir = Directory.CreateTempSubdirectory("frame-order-").FullName;
        using var runtime = new EngineRuntime(new EngineServices
        {
            Clock = new ManualClock(FRAME),
            Pointer = new JournalPointer(journal),
            Screen = new FixedScreen(540, 960),
            DataDirectory = dir,
            Renderer = new JournalRenderer(journal),
        });
        runtime.MakeCurrent();

        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, -1f, 0f);
        journal.Body = body.Transform;

        var probe = new GameObject("probe");
        probe.AddComponent<StepProbe>().Journal = journal;
        var animator = probe.AddComponent<Animator>();
        animator.Controller = StrikeEveryFrame();

        for (int i = 0; i < 3; i++) runtime.Step(); // start-up frames: Start, a routine's first run and the animator's first evaluation
        journal.Clear();
        runtime.Step();

        Assert.Equal(new[] { "input", "Update", "routine", "clip event", "LateUpdate", "physics", "destroy", "draw" }, journal.Entries);
        Directory.Delete(dir, recursive: true);
    }

    // A one-second loop with an event in the middle of every frame's slice of it.
    private static AnimatorController StrikeEveryFrame()
    {
        var clip = new AnimationClip("Strike", 1f, true);
        for (int i = 0; i < 60; i++) clip.Event((i + 0.5f) * FRAME, "OnStrike");
        var controller = new AnimatorController();
        controller.AddState("Strike", clip);
        return controller;
    }

    private sealed class Journal
    {
        private Vector3 m_bodySeenAt;
        public readonly List<string> Entries = new();
        public Transform? Body;

        // Bodies move in the physics step alone; the first mark after a move shows where it happened.
        public void Add(string step)
        {
            if (Body is not null && Body.Position != m_bodySeenAt)
            {
                m_bodySeenAt = Body.Position;
                Entries.Add("physics");
            }
            Entries.Add(step);
        }

        public void Clear()
        {
            Entries.Clear();
            if (Body is not null) m_bodySeenAt = Body.Position;
        }
    }

    private sealed class JournalPointer(Journal journal) : IPointerDevice
    {
        public PointerSample Sample()
        {
            journal.Add("input");
            return default;
        }
    }

    private sealed class JournalRenderer(Journal journal) : IRenderer
    {
        public void Render(EngineRuntime runtime) => journal.Add("draw");
    }

    private sealed class StepProbe : Behaviour
    {
        public Journal Journal { get; set; } = new();

        protected override void Start() => StartCoroutine(Routine());

        protected override void Update()
        {
            Journal.Add("Update");
            // Destroyed at the end of this frame.
            Objects.Destroy(new GameObject("doomed").AddComponent<DestroyProbe>().With(Journal).GameObject);
        }

        protected override void LateUpdate() => Journal.Add("LateUpdate");

        public void OnStrike() => Journal.Add("clip event");

        private IEnumerator Routine()
        {
            while (true)
            {
                Journal.Add("routine");
                yield return null;
            }
        }
    }

    private sealed class DestroyProbe : Behaviour
    {
        private Journal? m_journal;

        public DestroyProbe With(Journal journal)
        {
            m_journal = journal;
            return this;
        }

        protected override void OnDestroy() => m_journal?.Add("destroy");
    }
}
