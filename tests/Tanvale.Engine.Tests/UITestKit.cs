using Tanvale.Engine;
using System.Numerics;
using Tanvale.Engine.UI;

namespace Tanvale.Engine.Tests;

/// <summary>A headless engine with a live scene, a canvas at the reference size and scripted input.</summary>
sealed class UIFixture : IDisposable
{
    public HeadlessHost Host { get; } = new(7);
    public EngineRuntime Engine => Host.Engine;
    public ScriptedInput Input { get; }
    public Canvas Canvas { get; }

    public UIFixture(Vector2? screen = null)
    {
        Input = Engine.Input.AddSource(new ScriptedInput());
        Engine.Input.Bindings = new InputBindings().Submit("Submit");
        Engine.UI.ScreenSize = screen ?? new Vector2(1920, 1080);
        Canvas = Widgets.Canvas(Engine, "Canvas");
        Host.Step();
    }

    /// <summary>Screen point of a widget's centre (origin bottom-left).</summary>
    public static Vector2 CentreOf(Component c) => c.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Press and release over a point, one frame each.</summary>
    public void Click(Vector2 at)
    {
        Input.Click(at);
        Host.Step(2);
    }

    public void Click(Component c) => Click(CentreOf(c));

    /// <summary>Press at one point, move in steps to another, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Input.MovePointer(from);
        Input.PointerDown();
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Input.PointerUp();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
