/*
 * Tracks which state each layer plays and at what time, and drives the animation step. Request
 * only stores a wish on a layer; Step applies it, advances time, checks transitions if no fade is
 * running, and then has the pose written and events fired. EnsureCompiled guards the entry points:
 * when the controller's version changes it unbinds, allocates and resets, so states and parameters
 * return to their defaults. Parameters are shared by the layers, which are stepped in index order.
 */
namespace MergeLanes.Engine;

public sealed partial class Animator
{
    private CompiledController? _compiled;
    private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    /// <summary>
    /// Both arrays are indexed by parameter: floats live in _floats, while ints, bools and triggers
    /// live in _ints, with 1 for true or set.
    /// </summary>
    private int[] _ints = Array.Empty<int>();
    private float[] _floats = Array.Empty<float>();
    private bool _everEnabled;

    private enum RequestKind
    {
        None,
        Play,
        FixedFade,
        NormalizedFade,
    }

    private struct PendingRequest
    {
        public RequestKind Kind;
        public int State;
        /// <summary>
        /// The unit depends on Kind: seconds for FixedFade, a fraction of the outgoing state's
        /// length for NormalizedFade, unused for Play.
        /// </summary>
        public float Duration;
        /// <summary>
        /// Seconds for FixedFade, otherwise a fraction of the target state's length.
        /// </summary>
        public float Offset;
    }

    private struct StateInstance
    {
        public int State;
        /// <summary>
        /// Seconds since the start of the clip, neither wrapped on looping nor clamped at the end:
        /// 2.5 in a looping clip of length 1 is halfway through its third pass.
        /// </summary>
        public double Time;
        public double Previous;

        /// <summary>Not advanced since it started: its first step includes its start time.</summary>
        public bool Fresh;

        /// <summary>Time moved in this frame's step.</summary>
        public bool Stepped;
        /// <summary>
        /// This step's range included its start time, which event collection and exit times must
        /// treat alike.
        /// </summary>
        public bool IncludedStart;
    }

    private sealed class LayerPlayback
    {
        public StateInstance Current;
        public StateInstance Next;
        public bool InTransition;

        /// <summary>The cross-fade started over another one and fades from <see cref="Snapshot"/>; Current stays still.</summary>
        public bool SourceFrozen;
        /// <summary>
        /// Counted in time scaled by the animator's speed but not by the speed of either state.
        /// </summary>
        public double Elapsed;
        public float Duration;
        public float Weight;
        /// <summary>
        /// Holds one request; a later one before the next step replaces it.
        /// </summary>
        public PendingRequest Pending;
        public AnimatorPose? Output;
        public AnimatorPose? Snapshot;

        /// <summary>Output holds the clip of <see cref="PoseState"/> sampled at <see cref="PoseTime"/> and nothing else.</summary>
        public bool PoseValid;
        public int PoseState;
        public float PoseTime;
    }

    /// <summary>Binds the nodes again and re-reads the controller's clips (after changing clips in use).</summary>
    public void Rebind()
    {
        // Needs the old compiled controller to restore the nodes, so it comes before the
        // replacement.
        Unbind();
        if (_controller is null) return;
        _compiled = new CompiledController(_controller);
        AllocatePlayback();
        ResetPlayback();
        if (IsActiveAndEnabled) EnsureNodes();
    }

    private CompiledController? EnsureCompiled()
    {
        if (_controller is null) return null;
        if (_compiled is not null && _compiled.Version == _controller.Version) return _compiled;
        // Clears the bound flag too, which makes EnsureNodes give the new layers below their pose
        // buffers.
        Unbind();
        _compiled = _controller.Compile();
        AllocatePlayback();
        ResetPlayback();
        // _compiled is already set here, so the call back into EnsureCompiled returns early and
        // does not recurse further. An inactive animator is bound later, by Step.
        if (IsActiveAndEnabled) EnsureNodes();
        return _compiled;
    }

    private void AllocatePlayback()
    {
        var c = _compiled!;
        _layers = new LayerPlayback[c.Layers.Length];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerPlayback();
        _ints = new int[c.Parameters.Length];
        _floats = new float[c.Parameters.Length];
        AllocateReceivers(c);
        _sharedSamples?.Reserve(c.MaxChannelId);
    }

    private void ResetPlayback()
    {
        var c = _compiled;
        if (c is null) return;
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            var def = c.Layers[i].DefaultState;
            // A layer without a default state starts at index 0. If it has no states at all, Step
            // and EvaluatePose skip it, so the index is not used.
            layer.Current = Begin(def < 0 ? 0 : def, 0.0);
            layer.Next = default;
            layer.InTransition = false;
            layer.SourceFrozen = false;
            layer.Pending = default;
            // The base layer has full weight whatever its default says; the others are clamped to
            // 0 to 1.
            layer.Weight = i == 0 ? 1f : Mathf.Clamp01(c.Layers[i].DefaultWeight);
            layer.PoseValid = false;
            // Right after allocation there is neither a rest pose nor an output, and EnsureNodes
            // does this copy instead. It matters when an animator that is already bound is reset.
            if (_rest is not null) layer.Output?.CopyFrom(_rest);
        }
        for (int p = 0; p < c.Parameters.Length; p++)
        {
            var parameter = c.Parameters[p];
            _floats[p] = parameter.DefaultFloat;
            _ints[p] = parameter.Type switch
            {
                AnimatorControllerParameterType.Bool => parameter.DefaultBool ? 1 : 0,
                AnimatorControllerParameterType.Int => parameter.DefaultInt,
                _ => 0,
            };
        }
    }

    /// <summary>
    /// Fresh stays set until time really moves, so events at the start time survive steps of zero
    /// length.
    /// </summary>
    private static StateInstance Begin(int state, double time) => new() { State = state, Time = time, Previous = time, Fresh = true };

    private void Request(int stateHash, int layer, RequestKind kind, float duration, float offset)
    {
        var c = EnsureCompiled();
        if (c is null)
        {
            Log.Warning($"Animator on '{ObjectName}' has no controller.");
            return;
        }
        // A live animator that is switched off ignores requests; one that has not come alive yet keeps them.
        if (_everEnabled && !IsActiveAndEnabled) return;
        int found = -1, stateIndex = -1;
        if (layer == -1)
        {
            // Layer -1 searches the layers in order, and the first that knows the state takes the
            // request.
            for (int l = 0; l < c.Layers.Length && found < 0; l++)
                if (c.Layers[l].StateIndex.TryGetValue(stateHash, out stateIndex)) found = l;
        }
        else if ((uint)layer < (uint)c.Layers.Length && c.Layers[layer].StateIndex.TryGetValue(stateHash, out stateIndex))
        {
            found = layer;
        }
        if (found < 0)
        {
            Log.Warning($"Animator on '{ObjectName}': state {stateHash} could not be found{(layer == -1 ? "" : $" on layer {layer}")}.");
            return;
        }
        // A start before the clip or a NaN would leave the state with no sensible time.
        if (!(offset > 0f) || float.IsInfinity(offset)) offset = 0f;
        _layers[found].Pending = new PendingRequest { Kind = kind, State = stateIndex, Duration = duration, Offset = offset };
    }

    /// <summary>One animation step: requests, time, transitions, pose, then events.</summary>
    private void Step(float deltaTime)
    {
        var c = EnsureCompiled();
        if (c is null) return;
        EnsureNodes();
        float advance = deltaTime * _speed;
        // Written as a negated test so that NaN becomes 0 as well as negative values. Playback
        // never runs backwards, but requests, transitions and the pose are still handled when no
        // time passes.
        if (!(advance > 0f)) advance = 0f;

        _firedEvents.Clear();
        for (int l = 0; l < _layers.Length; l++)
        {
            var states = c.Layers[l].States;
            if (states.Length == 0) continue;
            var layer = _layers[l];
            ApplyRequest(layer, states);
            Advance(layer, states, advance);
            // A running fade is not interrupted by transitions, only by a request. A fade that
            // ended in this step's Advance is already over here, so its target may transition at
            // once.
            if (!layer.InTransition) CheckTransitions(layer, c.Layers[l], c);
        }
        WriteNodes(c, EvaluatePose(c));
        FireEvents(c);
    }

    private void ApplyRequest(LayerPlayback layer, CompiledState[] states)
    {
        var r = layer.Pending;
        if (r.Kind == RequestKind.None) return;
        layer.Pending = default;
        var target = states[r.State];
        switch (r.Kind)
        {
            case RequestKind.Play:
                // Turns the fraction into seconds: 0.5 of a clip of length 2 starts at 1.
                Switch(layer, r.State, r.Offset * (double)target.Length);
                break;
            case RequestKind.FixedFade:
                Fade(layer, r.State, r.Duration, r.Offset);
                break;
            default:
                // In the middle of a fade, the state being faded to counts as the outgoing one. A
                // duration of 0.25 from a state of length 2 fades for 0.5 seconds.
                var from = states[(layer.InTransition ? layer.Next : layer.Current).State];
                Fade(layer, r.State, r.Duration * from.Length, r.Offset * (double)target.Length);
                break;
        }
    }

    private static void Switch(LayerPlayback layer, int state, double time)
    {
        layer.Current = Begin(state, time);
        layer.InTransition = false;
        layer.SourceFrozen = false;
    }

    private static void Fade(LayerPlayback layer, int state, float duration, double offset)
    {
        // Zero, negative and NaN durations switch at once, which also keeps the blend weight from
        // dividing by zero.
        if (!(duration > 0f))
        {
            Switch(layer, state, offset);
            return;
        }
        if (layer.InTransition)
        {
            // Fade from what is on screen now rather than jumping to either end of the old fade.
            layer.Snapshot!.CopyFrom(layer.Output!);
            // Keeps the record of the state being left, but its clip no longer drives the pose:
            // the snapshot does. If A to B was at 40% when C is requested, C fades in over that
            // fixed mix.
            layer.Current = layer.Next;
            layer.SourceFrozen = true;
        }
        layer.Next = Begin(state, offset);
        layer.InTransition = true;
        layer.Elapsed = 0.0;
        layer.Duration = duration;
    }

    private void Advance(LayerPlayback layer, CompiledState[] states, float advance)
    {
        // A frozen source neither moves nor queues events. In an ordinary fade both states
        // advance, and both queue theirs.
        if (layer.InTransition && layer.SourceFrozen) layer.Current.Stepped = false;
        else AdvanceInstance(ref layer.Current, states, advance);
        if (!layer.InTransition) return;
        AdvanceInstance(ref layer.Next, states, advance);
        layer.Elapsed += advance;
        if (layer.Elapsed >= layer.Duration)
        {
            // The target keeps its time and step flags, so it plays on without a jump and its exit
            // time can still be tested in this step.
            layer.Current = layer.Next;
            layer.Next = default;
            layer.InTransition = false;
            layer.SourceFrozen = false;
        }
    }

    private void AdvanceInstance(ref StateInstance instance, CompiledState[] states, float advance)
    {
        var state = states[instance.State];
        double start = instance.Time;
        double delta = advance * (double)state.Speed;
        instance.Previous = start;
        instance.Stepped = delta > 0.0;
        instance.IncludedStart = instance.Fresh && instance.Stepped;
        // Leaves Time and Fresh alone when nothing moved, as with a state speed of 0.
        if (!instance.Stepped) return;
        instance.Time = start + delta;
        instance.Fresh = false;
        CollectEvents(state, start, instance.Time, instance.IncludedStart);
    }

    private void CheckTransitions(LayerPlayback layer, CompiledLayer compiled, CompiledController c)
    {
        var state = compiled.States[layer.Current.State];
        // Any-state transitions go before the state's own, and within each list the first that
        // passes wins, so a layer takes at most one transition per step.
        var any = compiled.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            if (!any[i].CanTransitionToSelf && any[i].Destination == layer.Current.State) continue;
            if (Passes(any[i], layer.Current, state, c)) { Take(layer, any[i], compiled, c); return; }
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i], layer.Current, state, c)) { Take(layer, own[i], compiled, c); return; }
    }

    private bool Passes(in CompiledTransition t, in StateInstance current, CompiledState state, CompiledController c)
    {
        if (t.Destination < 0) return false;
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, current, state)) return false;
        var conditions = t.Conditions;
        // All conditions must hold. With none, the destination and exit time decide alone.
        for (int i = 0; i < conditions.Length; i++)
        {
            var cond = conditions[i];
            // Take indexes parameters and states without checking, and relies on this rejection of
            // negative indices and the one for Destination.
            if (cond.Parameter < 0) return false;
            float v = c.Parameters[cond.Parameter].Type == AnimatorControllerParameterType.Float ? _floats[cond.Parameter] : _ints[cond.Parameter];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                _ => v != cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// In a looping state an exit time below 1 comes round every pass and counts on the frame it is passed;
    /// otherwise it counts from the moment it is reached on.
    /// </summary>
    private static bool ExitTimeReached(float exitTime, in StateInstance current, CompiledState state)
    {
        double now = current.Time / state.Length;
        // At 1 and above the value counts whole passes, so 2.5 is reached after two and a half
        // passes and stays reached.
        if (!state.IsLooping || exitTime >= 1f) return now >= exitTime;
        if (!current.Stepped) return false;
        double before = current.Previous / state.Length;
        // Finds the first crossing at or after the step's start. With exit time 0.25 and a step
        // from 0.9 to 1.3, the ceiling of 0.65 is 1, giving 1.25, which lies in the step.
        double next = exitTime + Math.Max(0.0, Math.Ceiling(before - exitTime));
        // A crossing exactly at the start belonged to the previous step, so it moves to the next
        // pass, unless this step includes its start.
        if (!current.IncludedStart && next <= before) next += 1.0;
        return next <= now;
    }

    private void Take(LayerPlayback layer, in CompiledTransition t, CompiledLayer compiled, CompiledController c)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            int p = conditions[i].Parameter;
            // Consumes the triggers this transition tested. The reset is immediate, so a layer
            // stepped later in the same frame no longer sees them.
            if (c.Parameters[p].Type == AnimatorControllerParameterType.Trigger) _ints[p] = 0;
        }
        double offset = t.Offset * (double)compiled.States[t.Destination].Length;
        if (t.Duration <= 0f)
        {
            Switch(layer, t.Destination, offset);
            return;
        }
        layer.Next = Begin(t.Destination, offset);
        layer.InTransition = true;
        // No snapshot is needed, as transitions are only taken outside a fade and Current can go
        // on playing as the source.
        layer.SourceFrozen = false;
        layer.Elapsed = 0.0;
        layer.Duration = t.Duration;
    }
}
