namespace Tanvale.Engine;

/// <summary>Frame clock: scaled game time and unscaled real time.</summary>
public sealed class GameClock
{
    float _scale = 1f;

    /// <summary>0 freezes every scaled timer, wait and physics step.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>
    /// A full-screen activity (an advert) covers the game: scaled time stands still whatever <see cref="Scale"/> says,
    /// and the scale itself is left to the windows that set it.
    /// </summary>
    public bool Suspended { get; set; }

    public const float DefaultFixedDeltaTime = 0.02f;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest real frame we simulate; a slower frame loses time instead of spiralling.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Scaled seconds of this frame (the fixed step while inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the run started.</summary>
    public double Time { get; internal set; }
    /// <summary>Unscaled seconds since the run started.</summary>
    public double RealTime { get; internal set; }
    /// <summary>Scaled seconds since the current scene became active.</summary>
    public double TimeSinceSceneLoad => Time - SceneLoadedAt;
    internal double SceneLoadedAt { get; set; }
    /// <summary>Scaled time at the start of the current physics step.</summary>
    public double FixedTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
    internal double FixedAccumulator;
}
