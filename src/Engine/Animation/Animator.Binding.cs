/*
 * Carries the pose from clips to transforms and calls component methods for the events that
 * playback passed. EnsureNodes resolves node paths, records the rest pose and allocates the pose
 * buffers, which share the compiled controller's node order. During a step, CollectEvents queues
 * ids while time advances, EvaluatePose samples and blends the layers, WriteNodes applies the
 * result, and FireEvents drains the queue last, so receivers see the new pose. Unbind reverses the
 * binding and has to run while the old compiled controller is still set.
 */
namespace MergeLanes.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Parallel to the compiled NodePaths. A slot stays null when its path was not found, and
    /// WriteNodes skips it.
    /// </summary>
    private Transform?[] _nodes = Array.Empty<Transform?>();
    private bool _nodesBound;
    private AnimatorPose? _rest;
    private AnimatorPose? _result;
    /// <summary>
    /// Scratch buffers shared by the layers: each layer refills what it uses and blends it into its
    /// own Output before the next layer samples.
    /// </summary>
    private AnimatorPose? _sampleA;
    private AnimatorPose? _sampleB;
    private ChannelSampleCache? _sharedSamples;

    private readonly List<int> _firedEvents = new(8);
    /// <summary>
    /// Indexed by event id. Null means not searched yet, while an empty array means searched
    /// without a match, so the search is not repeated on each firing.
    /// </summary>
    private Receiver[]?[] _receivers = Array.Empty<Receiver[]?>();
    private bool[] _missingReported = Array.Empty<bool>();
    private int _receiverComponentCount = -1;

    private readonly record struct Receiver(Component Target, Action<Component> Call);

    /// <summary>Finds each animated node by its path once and remembers its rest pose.</summary>
    private void EnsureNodes()
    {
        // When this recompiles for an active animator it calls EnsureNodes itself; that nested
        // call does the binding, and this one then leaves at the check below.
        var c = EnsureCompiled();
        if (c is null || _nodesBound) return;
        int n = c.NodePaths.Length;
        _nodes = new Transform?[n];
        _rest = new AnimatorPose(n);
        for (int i = 0; i < n; i++)
        {
            string path = c.NodePaths[i];
            // An empty path stands for the animator's own transform.
            var node = path.Length == 0 ? Transform : Transform.Find(path);
            if (node is null)
            {
                Log.Warning($"Animator on '{ObjectName}': no node '{path}' to animate.");
                continue;
            }
            _nodes[i] = node;
            // The rest pose is whatever the node holds at this moment, so binding has to happen
            // before any clip is written to it.
            _rest.Position[i] = node.LocalPosition;
            _rest.Rotation[i] = node.LocalRotation;
            _rest.Scale[i] = node.LocalScale;
        }
        _result = new AnimatorPose(n);
        _sampleA = new AnimatorPose(n);
        _sampleB = new AnimatorPose(n);
        _result.CopyFrom(_rest);
        foreach (var layer in _layers)
        {
            // Output and Snapshot are created here and not with the layer, so blending and Fade
            // may only run once the nodes are bound.
            layer.Output = new AnimatorPose(n);
            layer.Output.CopyFrom(_rest);
            layer.PoseValid = false;
            layer.Snapshot = new AnimatorPose(n);
        }
        _nodesBound = true;
        ResolveReceivers();
    }

    /// <summary>Puts the nodes back at rest and forgets them and the compiled controller.</summary>
    private void Unbind()
    {
        // Must come first: it needs the bound nodes, the rest pose and the compiled channel masks
        // that are dropped below. Without it, the next binding would record an animated pose as
        // the rest pose.
        WriteRestPose();
        _nodesBound = false;
        _nodes = Array.Empty<Transform?>();
        _rest = null;
        _compiled = null;
    }

    private void WriteRestPose()
    {
        if (!_nodesBound || _compiled is null || _rest is null) return;
        WriteNodes(_compiled, _rest);
    }

    /// <summary>Blends the layers' clips into the pose to write this frame.</summary>
    private AnimatorPose EvaluatePose(CompiledController c)
    {
        if (_layers.Length == 1 && c.Layers[0].States.Length > 0) return EvaluateSingleLayer(c.Layers[0].States, _layers[0]);
        var result = _result!;
        // With no states in the base layer, nothing else would reset the result, and the layers
        // above would build on last frame's pose.
        if (c.Layers[0].States.Length == 0) result.CopyFrom(_rest!);
        for (int l = 0; l < _layers.Length; l++)
        {
            var states = c.Layers[l].States;
            if (states.Length == 0) continue;
            var layer = _layers[l];
            // Channels that a layer's clip does not animate fall through to this pose: the rest
            // pose for the base layer, the blend so far for the others.
            var below = l == 0 ? _rest! : result;
            AnimatorPose source;
            if (layer.InTransition && layer.SourceFrozen)
            {
                source = layer.Snapshot!;
            }
            else
            {
                _sampleA!.CopyFrom(below);
                _sampleA.Sample(states[layer.Current.State], layer.Current.Time, _sharedSamples);
                source = _sampleA;
            }
            var output = layer.Output!;
            // Output is built over the layers below here, so it never counts as a plain clip
            // sample that could be reused.
            layer.PoseValid = false;
            if (layer.InTransition)
            {
                _sampleB!.CopyFrom(below);
                _sampleB.Sample(states[layer.Next.State], layer.Next.Time, _sharedSamples);
                // The weight runs from 0 up to just under 1, because Advance ends the fade once
                // Elapsed reaches Duration: 0.1 of 0.4 gives 0.25. Fades of zero length never get
                // here, as they become a plain switch.
                output.Blend(source, _sampleB, (float)(layer.Elapsed / layer.Duration));
            }
            else
            {
                output.CopyFrom(source);
            }
            if (l == 0) result.CopyFrom(output);
            else result.Blend(result, output, layer.Weight);
        }
        return result;
    }

    // The usual case, one layer: its output is the pose, sampled in place, and the rest pose is copied
    // under a clip only where the clip leaves some animated channel alone. A clip at the same point of the
    // same state as last time (held at its end, or no time passed) gives the same pose: it is kept.
    private AnimatorPose EvaluateSingleLayer(CompiledState[] states, LayerPlayback layer)
    {
        var output = layer.Output!;
        if (!layer.InTransition)
        {
            var state = states[layer.Current.State];
            // Compares the position within the clip and not the running time, which keeps growing
            // after a clip has ended.
            float at = (float)AnimatorPose.ClipTime(state, layer.Current.Time);
            if (layer.PoseValid && layer.PoseState == layer.Current.State && layer.PoseTime == at) return output;
            SampleOverRest(output, state, layer.Current.Time);
            layer.PoseValid = true;
            layer.PoseState = layer.Current.State;
            layer.PoseTime = at;
            return output;
        }
        // Output is about to hold a mix of two poses, so the first step after the fade must sample
        // again.
        layer.PoseValid = false;
        AnimatorPose source = layer.SourceFrozen ? layer.Snapshot! : SampleOverRest(_sampleA!, states[layer.Current.State], layer.Current.Time);
        SampleOverRest(_sampleB!, states[layer.Next.State], layer.Next.Time);
        output.Blend(source, _sampleB!, (float)(layer.Elapsed / layer.Duration));
        return output;
    }

    private AnimatorPose SampleOverRest(AnimatorPose pose, CompiledState state, double time)
    {
        // The buffers are reused, so a channel the clip leaves out would otherwise keep the value
        // of an earlier sample. The copy must precede the sampling, which overwrites it.
        if (!state.CoversEveryChannel) pose.CopyFrom(_rest!);
        pose.Sample(state, time, _sharedSamples);
        return pose;
    }

    private void WriteNodes(CompiledController c, AnimatorPose pose)
    {
        var channels = c.NodeChannels;
        for (int i = 0; i < _nodes.Length; i++)
        {
            var node = _nodes[i];
            if (node is null || node.IsDestroyed) continue;
            // Only channels in the node's mask are written: a node with just the rotation bit
            // keeps whatever position and scale other code gave it.
            int bits = channels[i];
            if ((bits & CompiledController.PositionBit) != 0) node.LocalPosition = pose.Position[i];
            if ((bits & CompiledController.RotationBit) != 0) node.LocalRotation = pose.Rotation[i];
            if ((bits & CompiledController.ScaleBit) != 0) node.LocalScale = pose.Scale[i];
        }
    }

    // ---- events ----

    private void AllocateReceivers(CompiledController c)
    {
        _receivers = new Receiver[]?[c.EventNames.Length];
        _missingReported = new bool[c.EventNames.Length];
        // No real count equals -1, so the next ResolveReceivers or FireEvents is sure to discard
        // what was found before.
        _receiverComponentCount = -1;
    }

    /// <summary>Queues the events a state passed between two times; every loop pass counts once.</summary>
    private void CollectEvents(CompiledState state, double from, double to, bool includeFrom)
    {
        var times = state.EventTimes;
        if (times.Length == 0) return;
        var ids = state.EventIds;
        if (!state.IsLooping)
        {
            for (int i = 0; i < times.Length; i++)
            {
                double t = times[i];
                // The range excludes its start and includes its end, so an event exactly on the
                // border of two steps fires once. The first step of a state also includes the
                // start, or an event at time 0 would be lost.
                if ((includeFrom ? t >= from : t > from) && t <= to) _firedEvents.Add(ids[i]);
            }
            return;
        }
        double length = state.Length;
        // Times are not wrapped, so each pass is tested at its own offset. With length 1 and an
        // event at 0.25, a step from 0.9 to 2.3 covers passes 0 to 2 and queues the event at 1.25
        // and 2.25.
        long firstPass = (long)Math.Floor(from / length);
        long lastPass = (long)Math.Floor(to / length);
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            double start = pass * length;
            for (int i = 0; i < times.Length; i++)
            {
                double t = start + times[i];
                if ((includeFrom ? t >= from : t > from) && t <= to) _firedEvents.Add(ids[i]);
            }
        }
    }

    /// <summary>
    /// Finds every event's receivers when the animator binds or comes alive, so that a unit's first blow (often in the
    /// middle of a battle) does not search and allocate; a change of components later clears them as before.
    /// </summary>
    private void ResolveReceivers()
    {
        var c = _compiled;
        if (c is null) return;
        int componentCount = GameObject.Components.Count;
        // The component count serves as a cheap sign of change; equal counts keep the receivers
        // already found.
        if (componentCount == _receiverComponentCount) return;
        Array.Clear(_receivers);
        _receiverComponentCount = componentCount;
        for (int id = 0; id < c.EventNames.Length; id++) _receivers[id] = FindReceivers(c.EventNames[id]);
    }

    private void FireEvents(CompiledController c)
    {
        if (_firedEvents.Count == 0) return;
        int componentCount = GameObject.Components.Count;
        if (componentCount != _receiverComponentCount)
        {
            Array.Clear(_receivers);
            _receiverComponentCount = componentCount;
        }
        for (int i = 0; i < _firedEvents.Count; i++)
        {
            // A receiver may switch this animator off or give it another controller: stop there.
            if (!IsActiveAndEnabled || !ReferenceEquals(c, _compiled)) break;
            int id = _firedEvents[i];
            var receivers = _receivers[id] ??= FindReceivers(c.EventNames[id]);
            if (!AllPresent(receivers))
            {
                // A component was swapped for another without changing the count: look again.
                Array.Clear(_receivers);
                receivers = _receivers[id] = FindReceivers(c.EventNames[id]);
            }
            if (receivers.Length == 0)
            {
                // Warns once per event name until the receivers are allocated again, not on every
                // firing.
                if (!_missingReported[id])
                {
                    _missingReported[id] = true;
                    Log.Warning($"Animator on '{ObjectName}': animation event '{c.EventNames[id]}' has no receiver.");
                }
                continue;
            }
            for (int r = 0; r < receivers.Length; r++)
            {
                var target = receivers[r].Target;
                // An earlier receiver of the same event may have removed this one.
                if (!target.IsPresent()) continue;
                // One failing receiver must not keep the others, or later events, from running.
                try
                {
                    receivers[r].Call(target);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Animation event '{c.EventNames[id]}' on {target} failed");
                }
            }
        }
        // Also drops the events left over when the loop stopped early.
        _firedEvents.Clear();
    }

    private static bool AllPresent(Receiver[] receivers)
    {
        for (int i = 0; i < receivers.Length; i++)
            if (!receivers[i].Target.IsPresent()) return false;
        return true;
    }

    private Receiver[] FindReceivers(string functionName)
    {
        var found = new List<Receiver>();
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsPresent()) continue;
            // Cached per component type and name, and null when the type has no fitting method.
            // Several components can match, and they are called in component order.
            var call = AnimationEventReceivers.Find(component.GetType(), functionName);
            if (call is not null) found.Add(new Receiver(component, call));
        }
        return found.ToArray();
    }
}
