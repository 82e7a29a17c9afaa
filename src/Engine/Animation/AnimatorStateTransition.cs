namespace MergeLanes.Engine;

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition on a parameter (named in the controller).</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way from a state (or from any state) to a destination. It is taken when every condition holds and,
/// with an exit time, on the frame the source's normalized time passes it (every pass, in a looping
/// source, when the exit time is below 1). The cross-fade lasts <see cref="Duration"/> seconds; the
/// destination starts at <see cref="Offset"/> (normalized). Triggers it tests are consumed when it is taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState destination, AnimatorControllerLayer layer)
    {
        Destination = destination;
        Layer = layer;
    }

    public AnimatorState Destination { get; }
    internal AnimatorControllerLayer Layer { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; set; }

    /// <summary>Where the destination starts, as normalized time.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        Layer.Controller.Changed();
        return this;
    }

    /// <summary>The bool is true, or the trigger is set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    /// <summary>The bool is false.</summary>
    public AnimatorStateTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold) => AddCondition(mode, threshold, parameter);

    public AnimatorStateTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        Layer.Controller.Changed();
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = seconds;
        Layer.Controller.Changed();
        return this;
    }

    public AnimatorStateTransition WithOffset(float normalizedTime)
    {
        Offset = normalizedTime;
        Layer.Controller.Changed();
        return this;
    }

    public AnimatorStateTransition NotToSelf()
    {
        CanTransitionToSelf = false;
        Layer.Controller.Changed();
        return this;
    }
}
