namespace MergeLanes.Engine;

/// <summary>A state of a controller layer: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private AnimationClip? _motion;
    private float _speed = 1f;
    private string _tag = "";

    internal AnimatorState(AnimatorControllerLayer layer, string name, AnimationClip? motion, float speed)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        _motion = motion;
        _speed = speed;
    }

    public AnimatorControllerLayer Layer { get; }
    public string Name { get; }

    /// <summary>The short name hash (<see cref="Animator.StringToHash"/> of the name).</summary>
    public int NameHash { get; }

    /// <summary>Hash of "layer name.state name".</summary>
    public int FullPathHash { get; }

    /// <summary>The clip; a state without one animates nothing and lasts one second.</summary>
    public AnimationClip? Motion
    {
        get => _motion;
        set { _motion = value; Layer.Controller.Changed(); }
    }

    public float Speed
    {
        get => _speed;
        set { _speed = value; Layer.Controller.Changed(); }
    }

    public string Tag
    {
        get => _tag;
        set { _tag = value ?? ""; Layer.Controller.Changed(); }
    }

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        if (!ReferenceEquals(destination.Layer, Layer)) throw new ArgumentException("A transition stays within its layer.", nameof(destination));
        var t = new AnimatorStateTransition(destination, Layer);
        _transitions.Add(t);
        Layer.Controller.Changed();
        return t;
    }

    public override string ToString() => Name;
}
