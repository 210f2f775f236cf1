/*
 * Runs game logic written as iterators that pause at each yield. Start runs a routine up to its
 * first yield and hands back a handle; after that Advance polls the routine and resumes it once
 * its wait is over. Wait objects hold only their parameters, while each routine's progress lives
 * in its RoutineState, so one Wait instance can serve many routines. Stopping only sets Finished,
 * and Advance drops finished states after its loop. Advance needs calls with both values of its
 * flag: true resumes only physics waits, false all other routines.
 */
using System.Collections;

namespace Tanvale.Engine;

/// <summary>What a timed routine waits for. Yield null for the next frame.</summary>
public abstract class Wait
{
    internal abstract bool Ready(RoutineRunner runner, RoutineState state);
    /// <summary>
    /// Called once when a routine yields this wait, before Ready is polled; timed and counted waits
    /// store their end mark in the state's Until here.
    /// </summary>
    internal virtual void Begin(RoutineRunner runner, RoutineState state) { }

    /// <summary>Seconds of scaled game time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new ScaledWait(seconds);
    /// <summary>Seconds of unscaled real time; runs while the game is frozen.</summary>
    public static Wait RealSeconds(float seconds) => new RealWait(seconds);
    public static readonly Wait Frame = new FrameWait();
    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new PhysicsWait();
    /// <summary>
    /// The condition is first tested by a later Advance, not at the yield, so a condition that
    /// already holds still pauses the routine once.
    /// </summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    sealed class ScaledWait(float s) : Wait
    {
        internal override void Begin(RoutineRunner r, RoutineState st) => st.Until = r.Time.Time + s;
        /// <summary>
        /// The small tolerance absorbs rounding in the summed clock. Yielding 0.5 seconds at time
        /// 2.0 sets Until to 2.5; zero or negative seconds are ready at the next poll.
        /// </summary>
        internal override bool Ready(RoutineRunner r, RoutineState st) => r.Time.Time >= st.Until - 1e-9;
    }
    sealed class RealWait(float s) : Wait
    {
        internal override void Begin(RoutineRunner r, RoutineState st) => st.Until = r.Time.RealTime + s;
        internal override bool Ready(RoutineRunner r, RoutineState st) => r.Time.RealTime >= st.Until - 1e-9;
    }
    sealed class FrameWait : Wait
    {
        internal override void Begin(RoutineRunner r, RoutineState st) => st.Until = r.Time.FrameCount;
        /// <summary>
        /// Strictly greater, so a routine that yields in frame 7 cannot resume until the count
        /// reaches 8, even if Advance still runs in frame 7.
        /// </summary>
        internal override bool Ready(RoutineRunner r, RoutineState st) => r.Time.FrameCount > st.Until;
    }
    sealed class PhysicsWait : Wait
    {
        internal override void Begin(RoutineRunner r, RoutineState st) => st.Until = r.Time.PhysicsStepCount;
        internal override bool Ready(RoutineRunner r, RoutineState st) => r.Time.PhysicsStepCount > st.Until;
    }
    sealed class UntilWait(Func<bool> c) : Wait
    {
        internal override bool Ready(RoutineRunner r, RoutineState st) => c();
    }
}

/// <summary>A running timed routine; stop it, or yield it from another routine to wait for it.</summary>
public sealed class RoutineHandle
{
    internal RoutineState? State;
    internal RoutineHandle() { }
    public bool IsRunning => State is { Finished: false };
    public void Stop() { if (State != null) State.Finished = true; }
}

internal sealed class RoutineState
{
    public required Component Owner;
    /// <summary>
    /// The innermost nested iterator is on top; only that one is advanced, and its parent continues
    /// once it is popped.
    /// </summary>
    public readonly Stack<IEnumerator> Stack = new();
    public Wait? Waiting;
    public RoutineHandle? WaitingFor;
    /// <summary>
    /// The unit depends on the wait: seconds for timed waits, a frame or physics step count for the
    /// others.
    /// </summary>
    public double Until;
    public bool Finished;
    /// <summary>
    /// Compares with the shared instance. A routine waiting on a handle is not physics-only, so it
    /// resumes in the frame pass.
    /// </summary>
    public bool PhysicsOnly => Waiting == Wait.PhysicsStep;
}

/// <summary>Advances every routine once per frame (physics waits right after each physics step).</summary>
public sealed class RoutineRunner
{
    readonly EngineRuntime _engine;
    readonly List<RoutineState> _routines = new();
    /// <summary>
    /// Holds routines started while Advance loops, so the list being walked does not grow under it.
    /// </summary>
    readonly List<RoutineState> _added = new();
    bool _iterating;

    internal RoutineRunner(EngineRuntime engine) => _engine = engine;
    internal GameClock Time => _engine.Time;
    public int Count => _routines.Count(r => !r.Finished) + _added.Count(r => !r.Finished);

    internal RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle();
        if (owner.IsDestroyed || !owner.IsActiveAndEnabled)
        {
            _engine.Log.WarningOnce("routine-inactive-" + owner.GetType().Name,
                $"A routine was started on inactive {owner}; it does not run.");
            // This handle has no State: IsRunning is false, Stop does nothing, and a routine that
            // yields it goes on at its next poll.
            return handle;
        }
        var st = new RoutineState { Owner = owner };
        st.Stack.Push(routine);
        handle.State = st;
        Step(st);
        // Stored only after the first step, so a routine that ends without waiting never enters a
        // list.
        if (!st.Finished) (_iterating ? _added : _routines).Add(st);
        return handle;
    }

    internal void StopAll(Component owner)
    {
        // Marks rather than removes, so a routine may call this while Advance is looping without
        // shifting the indices.
        foreach (var r in _routines) if (r.Owner == owner) r.Finished = true;
        foreach (var r in _added) if (r.Owner == owner) r.Finished = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines) if (r.Owner.SceneObject == obj) r.Finished = true;
        foreach (var r in _added) if (r.Owner.SceneObject == obj) r.Finished = true;
    }

    /// <summary>Frame phase: resume every routine whose wait is over.</summary>
    internal void Advance(bool physicsPhase)
    {
        if (_routines.Count == 0 && _added.Count == 0) return;
        _iterating = true;
        try
        {
            for (int i = 0; i < _routines.Count; i++)
            {
                var st = _routines[i];
                if (st.Finished) continue;
                if (physicsPhase != st.PhysicsOnly) continue;
                if (IsReady(st)) Step(st);
            }
        }
        finally { _iterating = false; }
        _routines.RemoveAll(IsFinished);
        if (_added.Count > 0)
        {
            foreach (var r in _added) if (!r.Finished) _routines.Add(r);
            _added.Clear();
        }
    }

    static readonly Predicate<RoutineState> IsFinished = static r => r.Finished;

    bool IsReady(RoutineState st)
    {
        // List order matters: if the awaited routine sits later in the list and ends in this pass,
        // the waiter resumes in the next pass; if it sits earlier, in the same one.
        if (st.WaitingFor != null) return !st.WaitingFor.IsRunning;
        if (st.Waiting == null) return true;
        try { return st.Waiting.Ready(this, st); }
        catch (Exception ex)
        {
            _engine.Log.Exception(ex, $"Routine wait on {st.Owner}");
            st.Finished = true;
            return false;
        }
    }

    /// <summary>
    /// Runs the routine until it yields something to wait for or its stack empties. Nested
    /// iterators start, and their parents continue, within the same call, so nesting itself costs
    /// no frame.
    /// </summary>
    void Step(RoutineState st)
    {
        st.Waiting = null; st.WaitingFor = null;
        while (st.Stack.Count > 0)
        {
            var top = st.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _engine.Log.Exception(ex, $"Routine on {st.Owner}");
                st.Finished = true;
                return;
            }
            // The code just run may have stopped its own routine; what it yielded is then ignored.
            if (st.Finished) return;
            if (!moved) { st.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    st.Waiting = Wait.Frame; Wait.Frame.Begin(this, st); return;
                case Wait w:
                    st.Waiting = w; w.Begin(this, st);
                    if (w == Wait.PhysicsStep) return;
                    return;
                case IEnumerator nested:
                    st.Stack.Push(nested); continue;
                case RoutineHandle h:
                    st.WaitingFor = h; return;
                // Any other yielded value, such as a number, waits one frame just like null.
                default:
                    st.Waiting = Wait.Frame; Wait.Frame.Begin(this, st); return;
            }
        }
        st.Finished = true;
    }
}
