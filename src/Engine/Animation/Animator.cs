namespace MergeLanes.Engine;

/// <summary>Which frame delta drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled delta time: stops when the time scale is 0.</summary>
    Normal,
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the nodes below its object, in the frame's animation phase
/// (after routines, before LateUpdate). Each frame it applies the latest Play/CrossFade request, advances
/// time by delta × <see cref="Speed"/> × state speed, takes at most one transition per layer, writes the
/// blended local transforms of the animated nodes and then fires the clip events passed this frame.
/// <list type="bullet">
/// <item>Requests take effect at the next animation step, so state info read right after a call still shows the old state.</item>
/// <item>During a cross-fade both clips play and both fire their events. A cross-fade that interrupts another
/// one fades from the pose frozen at that moment.</item>
/// <item>Events call the public parameterless void method of the event's name on every component of this object,
/// in component order; an event without any receiver is skipped and logged once per animator and name.</item>
/// <item>A disabled or inactive animator does not advance or fire, and ignores Play/CrossFade requests (requests made
/// before it first comes alive are kept). On disable it puts the nodes back in their rest pose and, when enabled again,
/// starts over from the default states with default parameters (unless <see cref="KeepAnimatorStateOnDisable"/>).</item>
/// <item>Parts a state's clip does not animate take their rest pose (the pose found when binding).</item>
/// </list>
/// </summary>
public sealed partial class Animator : Behaviour, IFrameStep
{
    private AnimatorController? _controller;
    private EngineRuntime? _registeredWith;
    private float _speed = 1f;

    /// <summary>A stable 32-bit name hash (FNV-1a over UTF-8), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(utf8);
            for (int i = 0; i < n; i++)
            {
                hash ^= utf8[i];
                hash *= 16777619;
            }
        }
        return unchecked((int)hash);
    }

    /// <summary>Setting another controller puts the old nodes at rest and starts the new one from its default states.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            Unbind();
            _controller = value;
            if (IsActiveAndEnabled) EnsureNodes();
        }
    }

    /// <summary>Playback speed of every layer; 0 freezes time, cross-fades and events; negative counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The rigid-part rigs carry no root motion: the switch is kept for callers and changes nothing.</summary>
    public bool ApplyRootMotion { get; set; }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Keep states, parameters and pose across a deactivation instead of starting over.</summary>
    public bool KeepAnimatorStateOnDisable { get; set; }

    public bool HasController => _controller is not null;

    public int LayerCount => EnsureCompiled() is { } c ? c.Layers.Length : 0;

    public string GetLayerName(int layer) => ValidLayer(layer) ? _compiled!.Layers[layer].Name : "";

    public int GetLayerIndex(string name)
    {
        var c = EnsureCompiled();
        if (c is null) return -1;
        for (int i = 0; i < c.Layers.Length; i++)
            if (c.Layers[i].Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? (layer == 0 ? 1f : _layers[layer].Weight) : 0f;

    /// <summary>How much a layer above the base overrides the layers below it (0..1); the base layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer)) _layers[layer].Weight = Mathf.Clamp01(weight);
    }

    public bool HasState(int layer, int stateHash) => ValidLayer(layer) && _compiled!.Layers[layer].StateIndex.ContainsKey(stateHash);

    // ---- parameters ----

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetInt(StringToHash(name), name, AnimatorControllerParameterType.Bool) != 0;
    public bool GetBool(int id) => GetInt(id, null, AnimatorControllerParameterType.Bool) != 0;

    public void SetTrigger(string name) => SetInt(StringToHash(name), 1, name, AnimatorControllerParameterType.Trigger);
    public void SetTrigger(int id) => SetInt(id, 1, null, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => SetInt(StringToHash(name), 0, name, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(int id) => SetInt(id, 0, null, AnimatorControllerParameterType.Trigger);

    /// <summary>True while a trigger is set and no transition has used it yet.</summary>
    public bool IsTriggerSet(string name) => GetInt(StringToHash(name), name, AnimatorControllerParameterType.Trigger) != 0;

    public void SetInteger(string name, int value) => SetInt(StringToHash(name), value, name, AnimatorControllerParameterType.Int);
    public void SetInteger(int id, int value) => SetInt(id, value, null, AnimatorControllerParameterType.Int);
    public int GetInteger(string name) => GetInt(StringToHash(name), name, AnimatorControllerParameterType.Int);
    public int GetInteger(int id) => GetInt(id, null, AnimatorControllerParameterType.Int);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    private void SetBool(int id, bool value, string? name) => SetInt(id, value ? 1 : 0, name, AnimatorControllerParameterType.Bool);

    private void SetInt(int id, int value, string? name, AnimatorControllerParameterType type)
    {
        int p = FindParameter(id, name, type);
        if (p >= 0) _ints[p] = value;
    }

    private int GetInt(int id, string? name, AnimatorControllerParameterType type)
    {
        int p = FindParameter(id, name, type);
        return p >= 0 ? _ints[p] : 0;
    }

    private void SetFloat(int id, float value, string? name)
    {
        int p = FindParameter(id, name, AnimatorControllerParameterType.Float);
        if (p >= 0) _floats[p] = value;
    }

    private float GetFloat(int id, string? name)
    {
        int p = FindParameter(id, name, AnimatorControllerParameterType.Float);
        return p >= 0 ? _floats[p] : 0f;
    }

    private int FindParameter(int id, string? name, AnimatorControllerParameterType type)
    {
        var c = EnsureCompiled();
        if (c is null)
        {
            Log.Warning($"Animator on '{ObjectName}' has no controller.");
            return -1;
        }
        if (!c.ParameterIndex.TryGetValue(id, out int p))
        {
            Log.Warning($"Animator on '{ObjectName}': parameter '{name ?? id.ToString()}' does not exist.");
            return -1;
        }
        if (c.Parameters[p].Type != type)
        {
            Log.Warning($"Animator on '{ObjectName}': parameter '{c.Parameters[p].Name}' is a {c.Parameters[p].Type}, not a {type}.");
            return -1;
        }
        return p;
    }

    // ---- playback requests (applied at the next animation step; the latest per layer wins) ----

    /// <summary>Switches to a state at once (no blend), at a normalized time.</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) =>
        Request(stateHash, layer, RequestKind.Play, 0f, normalizedTime);

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Cross-fades to a state over a duration in seconds, starting it <paramref name="fixedTimeOffset"/> seconds in.</summary>
    public void CrossFadeInFixedTime(int stateHash, float duration, int layer = -1, float fixedTimeOffset = 0f) =>
        Request(stateHash, layer, RequestKind.FixedFade, duration, fixedTimeOffset);

    public void CrossFadeInFixedTime(string stateName, float duration, int layer = -1, float fixedTimeOffset = 0f) =>
        CrossFadeInFixedTime(StringToHash(stateName), duration, layer, fixedTimeOffset);

    /// <summary>Cross-fades over a fraction of the current state's length, starting the state at a normalized time.</summary>
    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(stateHash, layer, RequestKind.NormalizedFade, normalizedDuration, normalizedTimeOffset);

    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), normalizedDuration, layer, normalizedTimeOffset);

    // ---- state queries ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => PlayingLayer(layer) ? Info(layer, _layers[layer].Current) : default;

    /// <summary>The state being faded in; an empty info (hashes 0) when the layer is not cross-fading.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        PlayingLayer(layer) && _layers[layer].InTransition ? Info(layer, _layers[layer].Next) : default;

    public bool IsInTransition(int layer) => PlayingLayer(layer) && _layers[layer].InTransition;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        if (!PlayingLayer(layer) || !_layers[layer].InTransition) return default;
        var l = _layers[layer];
        return new AnimatorTransitionInfo((float)(l.Elapsed / l.Duration), l.Duration);
    }

    private AnimatorStateInfo Info(int layer, in StateInstance instance)
    {
        var s = _compiled!.Layers[layer].States[instance.State];
        return new AnimatorStateInfo(s.ShortNameHash, s.FullPathHash, s.TagHash, (float)(instance.Time / s.Length), s.Length, s.Source.Speed, s.IsLooping);
    }

    private bool ValidLayer(int layer)
    {
        var c = EnsureCompiled();
        if (c is null) return false;
        if ((uint)layer < (uint)c.Layers.Length) return true;
        Log.Warning($"Animator on '{ObjectName}': invalid layer index {layer}.");
        return false;
    }

    /// <summary>A valid layer that has states to play.</summary>
    private bool PlayingLayer(int layer) => ValidLayer(layer) && _compiled!.Layers[layer].States.Length > 0;

    private string ObjectName => IsDestroyed ? "?" : GameObject.Name;

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        _registeredWith = GameObject.Runtime ?? EngineRuntime.RequireCurrent();
        _registeredWith.AddFrameStep(FramePhase.Animation, this);
        _sharedSamples = _registeredWith.GetSystem<ChannelSampleCache>();
        _everEnabled = true;
        EnsureNodes();
        if (_compiled is { } compiled) _sharedSamples.Reserve(compiled.MaxChannelId);
        ResolveReceivers();
    }

    protected internal override void OnDisable()
    {
        _registeredWith?.RemoveFrameStep(FramePhase.Animation, this);
        _registeredWith = null;
        if (KeepAnimatorStateOnDisable) return;
        WriteRestPose();
        ResetPlayback();
    }

    void IFrameStep.FrameStep(EngineRuntime runtime)
    {
        if (!IsActiveAndEnabled) return;
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? runtime.UnscaledDeltaTime : runtime.DeltaTime;
        Step(dt);
    }

    public override string ToString() => $"{ObjectName} (Animator)";
}
