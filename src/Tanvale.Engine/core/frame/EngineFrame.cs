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

    internal sealed record Step(FramePhase Phase, string Name, Work Work)
    {
        public FrameStep Named { get; } = new(Phase, Name);
    }

    /// <summary>
    /// What a step does. A switch compiled fully optimised from the first call dispatches it, not a delegate a step:
    /// a run's first frames come before the JIT has optimised the loop, and there a delegate call costs far more.
    /// </summary>
    internal enum Work
    {
        SceneLoads, InputDevices, InterfaceEvents, FirstFramesBeforePhysics, FixedSteps, FirstFrames, FrameHooks, Routines,
        Tweens, Ads, Navigation, LateHooks, DrawList, Audio, TimedDestruction, DestroyQueue, Visibility, Preferences,
        PhysicsHooks, PhysicsWorld, PhysicsRoutines,
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static void Run(EngineRuntime e, Work work)
    {
        switch (work)
        {
            case Work.SceneLoads: e.AdvanceSceneLoads(); break;
            case Work.InputDevices: e.Input.BeginFrame(); break;
            case Work.InterfaceEvents: e.UI.RouteEvents(); break;
            case Work.FirstFramesBeforePhysics: e.RunFirstFrames(); break;
            case Work.FixedSteps: e.RunPhysicsSteps(); break;
            case Work.FirstFrames: e.RunFirstFrames(); break;
            case Work.FrameHooks: e.RunFrameHooks(); break;
            case Work.Routines: e.Routines.Advance(false); break;
            case Work.Tweens: e.Tweens.Frame(); break;
            case Work.Ads: e.Ads.Frame(); break;
            case Work.Navigation: e.Navigation.Frame(); break;
            case Work.LateHooks: e.RunLateHooks(); break;
            case Work.DrawList: e.UI.PrepareDrawList(); break;
            case Work.Audio: e.Audio.LateFrame(); break;
            case Work.TimedDestruction: e.ProcessTimedDestroy(); break;
            case Work.DestroyQueue: e.ProcessDestroyQueue(); break;
            case Work.Visibility: e.Rendering.UpdateVisibility(); break;
            case Work.Preferences: e.Preferences.FlushIfDirty(); break;
            case Work.PhysicsHooks: e.RunPhysicsHooks(); break;
            case Work.PhysicsWorld: e.Physics.Step(e.Time.FixedDeltaTime); break;
            case Work.PhysicsRoutines: e.FinishPhysicsStep(); break;
        }
    }

    internal static readonly Step[] Steps =
    [
        new(FramePhase.Input, "scene loads", Work.SceneLoads),
        new(FramePhase.Input, nameof(InputSystem), Work.InputDevices),
        // Clicks come before physics, so what a click changes (a pause, a teleport) holds for this frame's steps.
        new(FramePhase.InterfaceEvents, nameof(UISystem), Work.InterfaceEvents),
        // What was enabled since the last frame gets its first frame before its first physics step.
        new(FramePhase.PhysicsSteps, "first frames", Work.FirstFramesBeforePhysics),
        new(FramePhase.PhysicsSteps, "fixed steps", Work.FixedSteps),
        new(FramePhase.FrameHooks, "first frames", Work.FirstFrames),
        new(FramePhase.FrameHooks, "components", Work.FrameHooks),
        new(FramePhase.FrameHooks, "routines", Work.Routines),
        new(FramePhase.FrameHooks, nameof(TweenSystem), Work.Tweens),
        new(FramePhase.FrameHooks, nameof(AdMediationSdk), Work.Ads),
        new(FramePhase.FrameHooks, nameof(NavMesh), Work.Navigation),
        new(FramePhase.LateFrame, "components", Work.LateHooks),
        new(FramePhase.LateFrame, nameof(UISystem), Work.DrawList),
        new(FramePhase.LateFrame, nameof(AudioSystem), Work.Audio),
        new(FramePhase.DestroyQueue, "timed destruction", Work.TimedDestruction),
        new(FramePhase.DestroyQueue, "destroy queue", Work.DestroyQueue),
        new(FramePhase.Visibility, nameof(RenderingSystem), Work.Visibility),
        new(FramePhase.Visibility, "preferences", Work.Preferences),
    ];

    /// <summary>The steps of one fixed physics step, run as many times per frame as the scaled time asks.</summary>
    internal static readonly Step[] PhysicsStep =
    [
        new(FramePhase.PhysicsSteps, "component physics steps", Work.PhysicsHooks),
        new(FramePhase.PhysicsSteps, nameof(PhysicsWorld), Work.PhysicsWorld),
        new(FramePhase.PhysicsSteps, "physics-step routines", Work.PhysicsRoutines),
    ];
}
