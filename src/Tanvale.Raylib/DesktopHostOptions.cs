using System.Diagnostics;
using Raylib_cs;
using Tanvale.Engine;
using Tanvale.Raylib.Audio;
using Tanvale.Raylib.Input;
using Tanvale.Raylib.UI;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Raylib;

public sealed class DesktopHostOptions
{
    /// <summary>Frames to run before quitting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG written from the last frame; the window then opens at the default size so pictures compare.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Wait for the display's refresh; timed runs turn it off to measure the real cost.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>
    /// The game's preference holding the chosen graphics quality index; its level's multisampling is fixed when
    /// the window opens (a change applies at the next start). Null opens at the engine's current level.
    /// </summary>
    public string? QualityPreference { get; init; }
    /// <summary>
    /// The scene the run opens with, built and started while the window opens (it needs no window). Null leaves
    /// the first scene to the caller.
    /// </summary>
    public string? FirstScene { get; init; }
    /// <summary>
    /// Run on the start's other thread while the window opens, before the game registers: an answer other than null
    /// stops the start there (nothing registered, nothing loaded, so nothing saved) and the host's constructor
    /// throws an <see cref="InvalidOperationException"/> with that answer as its message once the window is closed.
    /// </summary>
    public Func<string?>? StartCheck { get; init; }
}
