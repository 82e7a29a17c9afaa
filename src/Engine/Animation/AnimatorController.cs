namespace MergeLanes.Engine;

/// <summary>A layer of a controller: states, transitions from any state, a default state and a weight.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();
    private AnimatorState? _defaultState;
    private float _defaultWeight;

    internal AnimatorControllerLayer(AnimatorController controller, string name, float defaultWeight)
    {
        Controller = controller;
        Name = name;
        _defaultWeight = defaultWeight;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>The state played on start and after reactivation; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && !ReferenceEquals(value.Layer, this)) throw new ArgumentException("The default state belongs to this layer.", nameof(value));
            _defaultState = value;
            Controller.Changed();
        }
    }

    /// <summary>How much this layer overrides the layers below it (the base layer always counts fully).</summary>
    public float DefaultWeight
    {
        get => _defaultWeight;
        set { _defaultWeight = value; Controller.Changed(); }
    }

    public AnimatorState AddState(string name, AnimationClip? motion = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var s in _states)
            if (s.Name == name) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, motion, speed);
        _states.Add(state);
        _defaultState ??= state;
        Controller.Changed();
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (!ReferenceEquals(destination.Layer, this)) throw new ArgumentException("A transition stays within its layer.", nameof(destination));
        var t = new AnimatorStateTransition(destination, this);
        _anyState.Add(t);
        Controller.Changed();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// The state machine shared by every animator of a kind of model: layers of states with clips,
/// parameters and transitions. Each animator keeps its own playback and parameter values.
/// Layer 0 ("Base Layer") exists from the start.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private CompiledController? _compiled;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        _layers.Add(new AnimatorControllerLayer(this, "Base Layer", 1f));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public AnimatorControllerLayer BaseLayer => _layers[0];

    /// <summary>Bumped by every change, so animators that use the controller bind again.</summary>
    public int Version { get; private set; }

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var layer = new AnimatorControllerLayer(this, name, defaultWeight);
        _layers.Add(layer);
        Changed();
        return layer;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var p in _parameters)
            if (p.Name == name) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        var parameter = new AnimatorControllerParameter(name, type);
        _parameters.Add(parameter);
        Changed();
        return parameter;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        AddParameter(name, AnimatorControllerParameterType.Bool).DefaultBool = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        AddParameter(name, AnimatorControllerParameterType.Trigger);
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        AddParameter(name, AnimatorControllerParameterType.Float).DefaultFloat = defaultValue;
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        AddParameter(name, AnimatorControllerParameterType.Int).DefaultInt = defaultValue;
        return this;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? motion = null, float speed = 1f) => BaseLayer.AddState(name, motion, speed);

    /// <summary>Adds a transition from any state of the base layer.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination) => destination.Layer.AddAnyStateTransition(destination);

    internal void Changed()
    {
        Version++;
        _compiled = null;
    }

    internal CompiledController Compile()
    {
        if (_compiled is null || _compiled.Version != Version) _compiled = new CompiledController(this);
        return _compiled;
    }

    public override string ToString() => Name;
}
