namespace Tanvale.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    PingPong,
}

/// <summary>
/// A running animation of one value toward an end value. Configure it fluently right after creating it;
/// the start value is taken when the delay has passed. It is dropped when it completes, is killed, or its
/// target's scene object is destroyed.
/// </summary>
public abstract class Tween
{
    const double Epsilon = 1e-5; // summed frame times drift; a tween due within it counts as due
    double _elapsed;
    bool _begun;
    int _loopsDone;
    Action? _onComplete;
    internal long CreatedFrame;
    internal Log? Log;

    protected Tween(object target, float duration)
    {
        Target = target;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public object Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>How many times it plays; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>Runs on unscaled real time, so it plays while the game is frozen.</summary>
    public bool RealTime { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;
    public int CompletedLoops => _loopsDone;

    public Tween SetDelay(float seconds) { Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops < 0 ? -1 : Math.Max(1, loops); LoopType = type; return this; }
    public Tween SetRealTime(bool realTime = true) { RealTime = realTime; return this; }
    /// <summary>Called once when the last loop ends (never for endless loops, nor when killed without completing).</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops it where it is, or jumps to the end and completes when asked.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_begun) { _begun = true; Begin(); }
            Apply(FinalPosition());
            Finish();
        }
        else IsKilled = true;
    }

    protected abstract void Begin();
    /// <summary>Sets the value at an eased position (0 start, 1 end; curves may overshoot).</summary>
    protected abstract void Apply(float eased);
    /// <summary>False once the animated thing is gone.</summary>
    protected internal abstract bool TargetAlive { get; }
    internal abstract SceneObject? Owner { get; }

    float FinalPosition() => LoopType == LoopType.PingPong && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (!TargetAlive) { IsKilled = true; return; }
        _elapsed += dt;
        if (_elapsed + Epsilon < Delay) return;
        if (!_begun) { _begun = true; Begin(); }
        double t = Math.Max(0, _elapsed - Delay);
        if (Duration <= 0f) { _loopsDone = Math.Max(1, Loops); Apply(FinalPosition()); Finish(); return; }
        int loop = (int)((t + Epsilon) / Duration);
        if (Loops >= 0 && loop >= Loops)
        {
            _loopsDone = Loops;
            Apply(FinalPosition());
            Finish();
            return;
        }
        _loopsDone = loop;
        float local = (float)Math.Max(0, (t - loop * (double)Duration) / Duration);
        bool backwards = LoopType == LoopType.PingPong && loop % 2 == 1;
        Apply(Easing.Evaluate(Ease, backwards ? 1f - local : local));
    }

    void Finish()
    {
        IsComplete = true;
        var done = _onComplete;
        _onComplete = null;
        if (done == null) return;
        try { done(); }
        catch (Exception ex) when (Log != null) { Log.Exception(ex, "tween completion"); }
    }
}
