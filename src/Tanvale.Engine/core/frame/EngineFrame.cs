using Tanvale.Engine.Ads;
using Tanvale.Engine.UI;

namespace Tanvale.Engine;

/// <summary>One named step of the frame.</summary>
public readonly record struct FrameStep(FramePhase Phase, string Name);

/// <summary>
/// The frame in one place: the engine's systems (created when an engine starts, in this order, which is also the
/// order of their scene-unload and shutdown hooks) and the steps of a frame, phase by phase.
/// A system made later through <see cref="EngineRuntime.GetSystem{T}"/> (a game's own) follows the built-in ones
/// in the order it was made and takes part in scene unloads and shutdown only.
/// </summary>
public static class EngineFrame
{
    /// <summary>Makes the built-in systems, in the order they are told of scene unloads and shutdown.</summary>
    internal static void CreateSystems(EngineRuntime e)
    {
        e.Input = e.Attach(new InputSystem());
        e.UI = e.Attach(new UISystem());
        e.Physics = e.Attach(new PhysicsWorld());
        e.Tweens = e.Attach(new TweenSystem());
        e.Ads = e.Attach(new AdMediationSdk());
        e.Pool = e.Attach(new Pool());
        e.Obstacles = e.Attach(new ObstacleField());
        e.RenderSettings = e.Attach(new RenderSettings());
        e.Quality = e.Attach(new QualityLevels());
        e.Localization = e.Attach(new Localization());
        e.RunSummary = e.Attach(new RunSummary());
        e.Navigation = e.Attach(new NavMesh());
        e.Audio = e.Attach(new AudioSystem());
        e.Rendering = e.Attach(new RenderingSystem());
    }

    internal sealed record Step(FramePhase Phase, string Name, Action<EngineRuntime> Run)
    {
        public FrameStep Named => new(Phase, Name);
    }

    internal static readonly Step[] Steps =
    [
        new(FramePhase.Input, "scene loads", static e => e.AdvanceSceneLoads()),
        new(FramePhase.Input, nameof(InputSystem), static e => e.Input.BeginFrame()),
        // Clicks come before physics, so what a click changes (a pause, a teleport) holds for this frame's steps.
        new(FramePhase.InterfaceEvents, nameof(UISystem), static e => e.UI.RouteEvents()),
        // What was enabled since the last frame gets its first frame before its first physics step.
        new(FramePhase.PhysicsSteps, "first frames", static e => e.RunFirstFrames()),
        new(FramePhase.PhysicsSteps, "fixed steps", static e => e.RunPhysicsSteps()),
        new(FramePhase.FrameHooks, "first frames", static e => e.RunFirstFrames()),
        new(FramePhase.FrameHooks, "components", static e => e.RunFrameHooks()),
        new(FramePhase.FrameHooks, "routines", static e => e.Routines.Advance(false)),
        new(FramePhase.FrameHooks, nameof(TweenSystem), static e => e.Tweens.Frame()),
        new(FramePhase.FrameHooks, nameof(AdMediationSdk), static e => e.Ads.Frame()),
        new(FramePhase.FrameHooks, nameof(NavMesh), static e => e.Navigation.Frame()),
        new(FramePhase.LateFrame, "components", static e => e.RunLateHooks()),
        new(FramePhase.LateFrame, nameof(UISystem), static e => e.UI.PrepareDrawList()),
        new(FramePhase.LateFrame, nameof(AudioSystem), static e => e.Audio.LateFrame()),
        new(FramePhase.DestroyQueue, "timed destruction", static e => e.ProcessTimedDestroy()),
        new(FramePhase.DestroyQueue, "destroy queue", static e => e.ProcessDestroyQueue()),
        new(FramePhase.Visibility, nameof(RenderingSystem), static e => e.Rendering.UpdateVisibility()),
        new(FramePhase.Visibility, "preferences", static e => e.Preferences.FlushIfDirty()),
    ];

    /// <summary>The steps of one fixed physics step, run as many times per frame as the scaled time asks.</summary>
    internal static readonly Step[] PhysicsStep =
    [
        new(FramePhase.PhysicsSteps, "component physics steps", static e => e.RunPhysicsHooks()),
        new(FramePhase.PhysicsSteps, nameof(PhysicsWorld), static e => e.Physics.Step(e.Time.FixedDeltaTime)),
        new(FramePhase.PhysicsSteps, "physics-step routines", static e => e.FinishPhysicsStep()),
    ];
}
