/*
 * Turns a controller's parameters, layers, states, transitions and clips into arrays that refer to
 * one another by index. The constructor does the work in a fixed order: parameters come first
 * because transitions look them up, then layers, whose states fill node and event tables shared by
 * the whole controller. Those tables are then copied to arrays, and a last pass over the states
 * compares each one with the finished node table. A state or parameter that can't be found becomes
 * -1 instead of raising an error. Channels are held by reference, so they still belong to their
 * clips.
 */
namespace MergeLanes.Engine;

/// <summary>
/// A controller flattened into arrays for playback: parameter and state lookups by hash, the nodes
/// any clip animates (with the channels animated on each), and per state the channel-to-node map and
/// event ids. Built once per controller version and shared by every animator that plays it.
/// </summary>
internal sealed class CompiledController
{
    /// <summary>
    /// Separate bits, so one int per node holds any mix of channels: position and scale together
    /// give 1 | 4 = 5.
    /// </summary>
    public const int PositionBit = 1, RotationBit = 2, ScaleBit = 4;

    /// <summary>
    /// A path maps to its position in both lists below, which grow together. All layers share them,
    /// so a path animated in two layers is one node.
    /// </summary>
    private readonly Dictionary<string, int> _nodeIndex = new(StringComparer.Ordinal);
    private readonly List<string> _nodePaths = new();
    private readonly List<int> _nodeChannels = new();
    private readonly Dictionary<string, int> _eventIndex = new(StringComparer.Ordinal);
    private readonly List<string> _eventNames = new();

    public CompiledController(AnimatorController controller)
    {
        Version = controller.Version;
        Name = controller.Name;
        Parameters = controller.Parameters.ToArray();
        // When two parameters have the same name hash, the later one takes the entry.
        for (int i = 0; i < Parameters.Length; i++) ParameterIndex[Parameters[i].NameHash] = i;

        Layers = new CompiledLayer[controller.Layers.Count];
        for (int l = 0; l < Layers.Length; l++) Layers[l] = CompileLayer(controller.Layers[l]);
        NodePaths = _nodePaths.ToArray();
        NodeChannels = _nodeChannels.ToArray();
        EventNames = _eventNames.ToArray();
        // Runs after every layer is compiled, because Covers compares against the node bits
        // gathered from all of them.
        foreach (var compiled in Layers)
            foreach (var state in compiled.States)
            {
                state.CoversEveryChannel = Covers(state);
                // Channel ids are unique across the process, not per controller, so this can be
                // far larger than the number of channels here.
                foreach (var binding in state.Channels) MaxChannelId = Math.Max(MaxChannelId, binding.Channel.Id);
            }
    }

    /// <summary>The largest id of the channels its clips animate; -1 with none.</summary>
    public int MaxChannelId { get; } = -1;

    // Whether a state's clip animates every channel that any clip of the controller animates.
    private bool Covers(CompiledState state)
    {
        // Collects the bits this state animates, node by node. If the controller's nodes hold {3,
        // 1} and the state animates position and rotation of node 0 alone, it gets {3, 0} and does
        // not cover. A state without a clip covers only when no clip in the controller animates
        // anything.
        var bits = new int[NodeChannels.Length];
        foreach (var binding in state.Channels) bits[binding.Node] |= binding.Kind switch
        {
            ChannelKind.Position => PositionBit,
            ChannelKind.Rotation => RotationBit,
            _ => ScaleBit,
        };
        return bits.AsSpan().SequenceEqual(NodeChannels);
    }

    public int Version { get; }
    public string Name { get; }
    public AnimatorControllerParameter[] Parameters { get; }
    public Dictionary<int, int> ParameterIndex { get; } = new();
    public CompiledLayer[] Layers { get; }
    public string[] NodePaths { get; }

    /// <summary>Per node, the channel bits some clip animates.</summary>
    public int[] NodeChannels { get; }
    public string[] EventNames { get; }

    private CompiledLayer CompileLayer(AnimatorControllerLayer layer)
    {
        var states = layer.States;
        var compiled = new CompiledLayer(layer.Name, layer.DefaultWeight, states.Count);
        for (int s = 0; s < states.Count; s++)
        {
            compiled.States[s] = CompileState(states[s]);
            // Both hashes lead to the same index. If two states share a name hash, the later one
            // replaces the earlier under it.
            compiled.StateIndex[states[s].NameHash] = s;
            compiled.StateIndex[states[s].FullPathHash] = s;
        }
        // -1 when the layer has no default state or the default is not in its state list.
        compiled.DefaultState = layer.DefaultState is { } d ? IndexOf(states, d) : -1;
        // A second pass, since transitions are stored on the compiled states made above.
        for (int s = 0; s < states.Count; s++)
            compiled.States[s].Transitions = CompileTransitions(states[s].Transitions, states);
        compiled.AnyState = CompileTransitions(layer.AnyStateTransitions, states);
        return compiled;
    }

    /// <summary>
    /// Copies one state and registers its clip's nodes and events in the shared tables. A state
    /// without a clip has no channels or events, a length of 1 and no looping. A speed that is
    /// zero, negative, infinite or NaN becomes 0.
    /// </summary>
    private CompiledState CompileState(AnimatorState state)
    {
        var clip = state.Motion;
        var channels = new List<ChannelBinding>();
        int[] eventIds = Array.Empty<int>();
        float[] eventTimes = Array.Empty<float>();
        if (clip is not null)
        {
            foreach (var track in clip.Tracks)
            {
                AddChannel(channels, track.Path, track.Position, ChannelKind.Position, PositionBit);
                AddChannel(channels, track.Path, track.Rotation, ChannelKind.Rotation, RotationBit);
                AddChannel(channels, track.Path, track.Scale, ChannelKind.Scale, ScaleBit);
            }
            var events = clip.Events;
            eventIds = new int[events.Count];
            eventTimes = new float[events.Count];
            for (int i = 0; i < events.Count; i++)
            {
                eventTimes[i] = events[i].Time;
                eventIds[i] = EventId(events[i].FunctionName);
            }
        }
        return new CompiledState
        {
            Source = state,
            Clip = clip,
            Length = clip?.Length ?? 1f,
            IsLooping = clip?.IsLooping ?? false,
            Speed = float.IsFinite(state.Speed) && state.Speed > 0f ? state.Speed : 0f,
            ShortNameHash = state.NameHash,
            FullPathHash = state.FullPathHash,
            TagHash = Animator.StringToHash(state.Tag),
            Channels = channels.ToArray(),
            EventTimes = eventTimes,
            EventIds = eventIds,
        };
    }

    /// <summary>
    /// A missing or keyless channel adds neither a binding nor a node, so every node in the table
    /// has at least one bit set.
    /// </summary>
    private void AddChannel(List<ChannelBinding> channels, string path, Vector3Channel? channel, ChannelKind kind, int bit)
    {
        if (channel is null || channel.KeyCount == 0) return;
        if (!_nodeIndex.TryGetValue(path, out int node))
        {
            node = _nodePaths.Count;
            _nodeIndex[path] = node;
            _nodePaths.Add(path);
            _nodeChannels.Add(0);
        }
        _nodeChannels[node] |= bit;
        channel.Evaluate(0f); // builds its curves now rather than in a frame
        channels.Add(new ChannelBinding(node, kind, channel));
    }

    /// <summary>
    /// Gives equal function names the same id across all clips and layers; the id is the name's
    /// index in EventNames.
    /// </summary>
    private int EventId(string name)
    {
        if (_eventIndex.TryGetValue(name, out int id)) return id;
        id = _eventNames.Count;
        _eventIndex[name] = id;
        _eventNames.Add(name);
        return id;
    }

    /// <summary>
    /// Keeps the order of the source list. Destinations are looked up in the given layer's states,
    /// so a state outside that layer becomes -1.
    /// </summary>
    private CompiledTransition[] CompileTransitions(IReadOnlyList<AnimatorStateTransition> transitions, IReadOnlyList<AnimatorState> states)
    {
        var result = new CompiledTransition[transitions.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var t = transitions[i];
            var conditions = new CompiledCondition[t.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
            {
                var cond = t.Conditions[c];
                // An unknown parameter stays in the condition as -1, so code reading it must check
                // before indexing Parameters.
                int param = ParameterIndex.TryGetValue(Animator.StringToHash(cond.Parameter), out int p) ? p : -1;
                if (param < 0)
                    Log.Warning($"Animator controller '{Name}': a transition to '{t.Destination.Name}' tests the unknown parameter '{cond.Parameter}'; it is never taken.");
                conditions[c] = new CompiledCondition(param, cond.Mode, cond.Threshold);
            }
            // A negative, infinite or NaN duration becomes 0, while exit time and offset are
            // copied unchecked.
            result[i] = new CompiledTransition(IndexOf(states, t.Destination), conditions, t.HasExitTime, t.ExitTime,
                float.IsFinite(t.Duration) ? Math.Max(0f, t.Duration) : 0f, t.Offset, t.CanTransitionToSelf);
        }
        return result;
    }

    /// <summary>
    /// Compares by reference, so states with equal names are told apart.
    /// </summary>
    private static int IndexOf(IReadOnlyList<AnimatorState> states, AnimatorState state)
    {
        for (int i = 0; i < states.Count; i++)
            if (ReferenceEquals(states[i], state)) return i;
        return -1;
    }
}

internal sealed class CompiledLayer
{
    public CompiledLayer(string name, float defaultWeight, int stateCount)
    {
        Name = name;
        DefaultWeight = defaultWeight;
        States = new CompiledState[stateCount];
    }

    public string Name { get; }
    public float DefaultWeight { get; }
    /// <summary>
    /// Same order as the layer's source states; the slots are null until CompileLayer fills them.
    /// </summary>
    public CompiledState[] States { get; }
    public Dictionary<int, int> StateIndex { get; } = new();
    public int DefaultState { get; set; }
    public CompiledTransition[] AnyState { get; set; } = Array.Empty<CompiledTransition>();
}

/// <summary>
/// Transitions and CoversEveryChannel can be set later because they are worked out after the state
/// itself is built.
/// </summary>
internal sealed class CompiledState
{
    public required AnimatorState Source { get; init; }
    public required AnimationClip? Clip { get; init; }
    public required float Length { get; init; }
    public required bool IsLooping { get; init; }
    public required float Speed { get; init; }
    public required int ShortNameHash { get; init; }
    public required int FullPathHash { get; init; }
    public required int TagHash { get; init; }
    public required ChannelBinding[] Channels { get; init; }

    /// <summary>Event times in order, with the controller-wide id of each event's function name.</summary>
    public required float[] EventTimes { get; init; }
    /// <summary>
    /// Runs parallel to EventTimes: entry i of both describes the same event.
    /// </summary>
    public required int[] EventIds { get; init; }
    public CompiledTransition[] Transitions { get; set; } = Array.Empty<CompiledTransition>();

    /// <summary>Its clip animates every channel of the controller, so nothing of the rest pose shows under it.</summary>
    public bool CoversEveryChannel { get; set; }
}

/// <summary>
/// Node indexes both NodePaths and NodeChannels of the controller.
/// </summary>
internal readonly record struct ChannelBinding(int Node, ChannelKind Kind, Vector3Channel Channel);

internal readonly record struct CompiledCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// Destination is an index into the same layer's States, or -1; Duration is finite and not
/// negative.
/// </summary>
internal readonly record struct CompiledTransition(int Destination, CompiledCondition[] Conditions, bool HasExitTime, float ExitTime,
    float Duration, float Offset, bool CanTransitionToSelf);
