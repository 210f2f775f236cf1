/*
 * Pins down the order in which the engine runs a frame and creates its systems. The first test
 * logs the engine's own step announcements, a component's hooks, its routines and a button's click
 * into one shared list, then compares that list with the full expected sequence. A setup frame
 * runs before the traced one, so that first-time work does not appear in the trace. The second
 * test compares the engine's system list by type name.
 */
using System.Collections;
using System.Numerics;
using Tanvale.Engine.UI;

namespace Tanvale.Engine.Tests;

public class FrameOrderTests
{
    /// <summary>
    /// Writes a line for each hook and routine resumption into the list given as Trace, which must
    /// be set before the first frame runs.
    /// </summary>
    sealed class Recorder : Component
    {
        public List<string> Trace = null!;
        protected internal override void FirstFrame()
        {
            Trace.Add("hook first frame");
            StartRoutine(EveryFrame());
            StartRoutine(EveryStep());
        }
        protected internal override void PhysicsStep() => Trace.Add("hook physics step");
        protected internal override void Frame() => Trace.Add("hook frame");
        protected internal override void LateFrame() => Trace.Add("hook late frame");
        protected internal override void OnDestroyed() => Trace.Add("hook destroyed");

        /// <summary>
        /// The yield comes before the entry, so starting the routine logs nothing; each entry marks
        /// a resumption.
        /// </summary>
        IEnumerator EveryFrame() { while (true) { yield return null; Trace.Add("routine frame"); } }
        IEnumerator EveryStep() { while (true) { yield return Wait.PhysicsStep; Trace.Add("routine step"); } }
    }

    /// <summary>
    /// A frame of two fixed steps with a click, a recorder component with routines and a destruction, traced step
    /// by step: any change to the order of a frame shows here.
    /// </summary>
    [Fact]
    public void AWholeFrameRunsItsStepsInTheDeclaredOrder()
    {
        using var ui = new UIFixture();
        var e = ui.Engine;
        var log = new List<string>();
        var button = Widgets.Button(ui.Canvas.Transform, "b", "B", Vector2.Zero, new Vector2(200, 80));
        button.OnClick.AddListener(() => log.Add("click"));
        // Trace is set in the initializer, before the engine can call any hook on the component.
        var recorder = e.CreateObject("r").AddComponent(new Recorder { Trace = log });
        ui.Input.Click(UIFixture.CentreOf(button));
        // The setup frame uses up the recorder's first-frame hook and starts its routines. It does
        // not finish the click: the handler is expected to run in the next frame, after the log is
        // cleared.
        ui.Host.Step();
        e.StepStarting = s => log.Add($"{s.Phase}: {s.Name}");
        // Destruction is queued, so the recorder still gets all its hooks in the traced frame and
        // is told of its end only in the DestroyQueue phase. A hook run at once would be lost in
        // the clearing below, and the test would fail.
        e.Destroy(recorder);
        log.Clear();

        // One frame of 0.04 s covers two fixed steps, so the physics block appears twice between a
        // single input phase and a single set of frame hooks.
        ui.Host.Step(1, 0.04f);

        Assert.Equal(new[]
        {
            "Input: scene loads",
            "Input: InputSystem",
            "InterfaceEvents: UISystem",
            "click",
            "PhysicsSteps: first frames",
            "PhysicsSteps: fixed steps",
            "PhysicsSteps: component physics steps", "hook physics step",
            "PhysicsSteps: PhysicsWorld",
            "PhysicsSteps: physics-step routines", "routine step",
            "PhysicsSteps: component physics steps", "hook physics step",
            "PhysicsSteps: PhysicsWorld",
            "PhysicsSteps: physics-step routines", "routine step",
            "FrameHooks: first frames",
            "FrameHooks: components", "hook frame",
            "FrameHooks: routines", "routine frame",
            "FrameHooks: TweenSystem",
            "FrameHooks: AdMediationSdk",
            "FrameHooks: NavMesh",
            "LateFrame: components", "hook late frame",
            "LateFrame: UISystem",
            "LateFrame: AudioSystem",
            "DestroyQueue: timed destruction",
            "DestroyQueue: destroy queue", "hook destroyed",
            "Visibility: RenderingSystem",
            "Visibility: preferences",
        }, log);
    }

    /// <summary>
    /// The whole list is compared, so a system that is added, removed or moved fails the test until
    /// the expected list is changed with it.
    /// </summary>
    [Fact]
    public void BuiltInSystemsExistFromTheStartInTheirDeclaredOrder()
    {
        using var host = new HeadlessHost(1);
        var names = host.Engine.Systems.Select(s => s.GetType().Name).ToArray();
        Assert.Equal(new[]
        {
            "InputSystem", "UISystem", "PhysicsWorld", "TweenSystem", "AdMediationSdk", "Pool", "ObstacleField", "RenderSettings",
            "QualityLevels", "Localization", "RunSummary", "NavMesh", "AudioSystem", "RenderingSystem",
        }, names);
    }
}
