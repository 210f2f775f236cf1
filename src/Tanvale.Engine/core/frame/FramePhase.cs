namespace Tanvale.Engine;

/// <summary>The parts of a frame, in the order they run. <see cref="EngineFrame"/> lists what runs in each.</summary>
public enum FramePhase
{
    /// <summary>Pending scene loads advance, then the input devices are read.</summary>
    Input,
    /// <summary>Interface layout and pointer/keyboard routing: button clicks run here, before this frame's physics steps.</summary>
    InterfaceEvents,
    /// <summary>First frames of what was enabled since the last frame, then as many fixed steps as the scaled time asks.</summary>
    PhysicsSteps,
    /// <summary>First frames, every-frame hooks, timed routines, tweens, navigation agents.</summary>
    FrameHooks,
    /// <summary>Late-frame hooks (cameras follow what moved), the interface's paint list, audio voices.</summary>
    LateFrame,
    /// <summary>Timed and queued destruction.</summary>
    DestroyQueue,
    /// <summary>Renderers are tested against the cameras and the visibility hooks run; changed preferences are written.</summary>
    Visibility,
    /// <summary>Drawing: the window host's, after the update (none when headless).</summary>
    Render,
}
