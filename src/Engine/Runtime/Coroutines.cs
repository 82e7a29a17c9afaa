/*
 * Runs routines that pause by yielding a wait. Start runs a new routine at once up to its first
 * wait; each later Step asks IsReady about every live routine and passes the ready ones to
 * Advance, which runs on to the next wait and records it in the coroutine's resume fields. A
 * routine ends by running out, throwing, being stopped or losing its active owner object. All of
 * these set IsDone, the flag that other routines waiting for it look at.
 */
using System.Collections;

namespace MergeLanes.Engine;

/// <summary>Yield this to resume after the given seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to resume after the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to resume on the first frame at which the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>
    /// The condition is tested right at the yield, then on later steps until it holds. If it
    /// throws, the routine ends.
    /// </summary>
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>A running resumable routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }

    /// <summary>
    /// The top is the innermost nested routine and the only one that runs; those below wait for it
    /// to finish. An empty stack means the whole routine is done.
    /// </summary>
    internal Stack<IEnumerator> Stack { get; } = new(2);
    internal int ResumeFrame;
    /// <summary>
    /// Negative infinity means no time limit, since any clock value is past it.
    /// </summary>
    internal double ResumeGameTime = double.NegativeInfinity;
    internal double ResumeRealtime = double.NegativeInfinity;
    internal Func<bool>? ResumeWhen;
    internal Coroutine? WaitingFor;
}

/// <summary>
/// Steps routines once per frame after Update. A yield of null waits one frame; the first
/// segment runs inside StartCoroutine. Routines end when their owner's object is deactivated.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// StopAll and StopAllOf remove entries while enumerating, which a List would answer with an
    /// exception. Step also expects null slots from removals until Compact runs.
    /// </summary>
    private readonly OrderedSet<Coroutine> _running = new();

    internal CoroutineScheduler(EngineRuntime runtime) { _runtime = runtime; }

    public int RunningCount => _running.LiveCount;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // An owner not yet awoken is let through even though it is not active. A refused routine
        // comes back already done, so a routine that yields it does not wait forever.
        if (!owner.IsActiveAndEnabled && owner.Awoken)
        {
            Log.Error($"Coroutine cannot be started on inactive {owner}.");
            co.IsDone = true;
            return co;
        }
        // Added before the first segment runs, because Advance or a Stop from inside that segment
        // may already have to remove it.
        _running.Add(co);
        var previous = _runtime.EnterAmbient();
        Advance(co);
        EngineRuntime.LeaveAmbient(previous);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        _running.Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner)) Stop(co);
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner.GameObject, obj)) Stop(co);
    }

    internal void Step()
    {
        // Routines started during this loop have run their first segment in Start, so they are
        // left for the next step.
        int end = _running.Count;
        for (int i = 0; i < end; i++)
        {
            var co = _running[i];
            if (co is null || co.IsDone) continue;
            // Only the object's activity counts: disabling the owner behaviour alone leaves its
            // routines running.
            if (!co.Owner.IsPresent() || !co.Owner.GameObject.ActiveInHierarchy)
            {
                Stop(co);
                continue;
            }
            bool ready;
            try
            {
                ready = IsReady(co);
            }
            catch (Exception ex)
            {
                Fail(co, ex);
                continue;
            }
            if (ready) Advance(co);
        }
        _running.Compact();
    }

    private bool IsReady(Coroutine co)
    {
        // All limits must be met together. WaitForSeconds(0.5) yielded in frame 100 at game time
        // 2.0 resumes at frame 101 or later, once game time reaches 2.5. The condition comes last,
        // so it is not called while another limit still holds the routine back.
        if (_runtime.FrameCount < co.ResumeFrame) return false;
        if (_runtime.GameTime < co.ResumeGameTime) return false;
        if (_runtime.RealtimeSinceStartup < co.ResumeRealtime) return false;
        if (co.WaitingFor is { IsDone: false }) return false;
        if (co.ResumeWhen is not null && !co.ResumeWhen()) return false;
        return true;
    }

    // A faulting routine or wait condition ends that routine only, like a faulting Update.
    private void Fail(Coroutine co, Exception ex)
    {
        Log.Exception(ex, $"Routine of {co.Owner} failed");
        Stop(co);
    }

    private void Advance(Coroutine co)
    {
        co.ResumeGameTime = double.NegativeInfinity;
        co.ResumeRealtime = double.NegativeInfinity;
        co.ResumeWhen = null;
        co.WaitingFor = null;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Fail(co, ex);
                return;
            }
            if (co.IsDone) return; // stopped from inside
            if (!more)
            {
                // The routine below continues in the same frame, so finishing a nested routine
                // costs no extra wait.
                co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.ResumeGameTime = _runtime.GameTime + w.Seconds;
                    co.ResumeFrame = _runtime.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime w:
                    co.ResumeRealtime = _runtime.RealtimeSinceStartup + w.Seconds;
                    co.ResumeFrame = _runtime.FrameCount + 1;
                    return;
                case WaitUntil w:
                    co.ResumeWhen = w.Condition;
                    co.ResumeFrame = _runtime.FrameCount;
                    bool holds;
                    try
                    {
                        holds = w.Condition();
                    }
                    catch (Exception ex)
                    {
                        Fail(co, ex);
                        return;
                    }
                    // A condition that already holds costs no frame: the loop simply moves the
                    // routine on.
                    if (holds) continue;
                    co.ResumeFrame = _runtime.FrameCount + 1;
                    return;
                case Coroutine other:
                    // If the other routine ends earlier in a step than this one's turn, this one
                    // resumes in that same step, otherwise in the next. One that is already done
                    // still costs a frame.
                    co.WaitingFor = other;
                    co.ResumeFrame = _runtime.FrameCount + 1;
                    return;
                default:
                    co.ResumeFrame = _runtime.FrameCount + 1;
                    return;
            }
        }
        co.IsDone = true;
        _running.Remove(co);
    }
}
