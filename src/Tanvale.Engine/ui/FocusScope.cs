namespace Tanvale.Engine.UI;

/// <summary>
/// Marks a window whose widgets the keyboard and the pad can reach. While one is shown the focus lives in the
/// topmost (the one drawn last): arrows, Tab and the d-pad move it, Enter and the pad's A press the focused
/// widget. With none shown the keys are left to the game.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Where the focus starts when the window comes up; the first widget in drawing order if unset.</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>
    /// Whether Enter presses a widget the focus reached only by the mouse resting on it. Off for a window whose
    /// Enter should always go to its own shortcut (a form confirmed from its text field); keys still steer and press.
    /// </summary>
    public bool SubmitOnHover { get; set; } = true;
}

/// <summary>Where the painter draws the focus ring: window pixels (origin top-left), corner radius in pixels.</summary>
public readonly record struct FocusRing(Rect WindowRect, float CornerRadius, float Scale);
