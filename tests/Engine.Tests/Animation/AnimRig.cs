using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.Tests.Core;

namespace MergeLanes.Engine.Tests.Animation;

/// <summary>Notes the animation events it receives, with the frame they fired in.</summary>
public class EventLog : Behaviour
{
    public List<string> Calls { get; } = new();
    public Action? OnHit { get; set; }

    private void Note(string name) => Calls.Add($"{name}@{Time.FrameCount}");

    public void Hit()
    {
        Note("Hit");
        OnHit?.Invoke();
    }

    public void Step() => Note("Step");
    public void Other() => Note("Other");

    // Not receivers: an event calls only public parameterless void methods.
    public void Takes(int value) => Note("Takes" + value);
    public int Returns() { Note("Returns"); return 1; }
}

/// <summary>
/// A unit-like rig (Unit / Body / ArmR, Head) with an animator and an event log, in a world whose
/// frames are 1/8 s so that clip times add up exactly.
/// </summary>
public sealed class AnimRig : IDisposable
{
    public const float Frame = 0.125f;

    public AnimRig(AnimatorController controller, Action<Animator>? configure = null)
    {
        World = new TestWorld(new HeadlessOptions { FrameStep = Frame });
        Root = new GameObject("Unit");
        Body = Child(Root, "Body");
        Arm = Child(Body, "ArmR");
        Head = Child(Body, "Head");
        Head.Transform.LocalPosition = new Vector3(0, 2, 0);
        Events = Root.AddComponent<EventLog>();
        Animator = Root.AddComponent<Animator>();
        configure?.Invoke(Animator);
        Animator.Controller = controller;
    }

    public TestWorld World { get; }
    public GameObject Root { get; }
    public GameObject Body { get; }
    public GameObject Arm { get; }
    public GameObject Head { get; }
    public Animator Animator { get; }
    public EventLog Events { get; }

    public AnimatorStateInfo Current => Animator.GetCurrentAnimatorStateInfo(0);

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose() => World.Dispose();

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>A clip that holds the arm at one local position and rotation (x degrees) for its length.</summary>
    public static AnimationClip Pose(string name, float armY, float armPitch = 0f, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop)
            .Move("Body/ArmR", 0f, (0, armY, 0)).Key(length, (0, armY, 0))
            .Rotate("Body/ArmR", 0f, (armPitch, 0, 0)).Key(length, (armPitch, 0, 0));
}
