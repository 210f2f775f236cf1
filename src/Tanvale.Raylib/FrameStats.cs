using System.Diagnostics;
using Raylib_cs;
using Tanvale.Engine;
using Tanvale.Raylib.Audio;
using Tanvale.Raylib.Input;
using Tanvale.Raylib.UI;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Raylib;

/// <summary>Timings of a window run: an even sample of the frames, in constant memory however long it runs.</summary>
public sealed class FrameStats
{
    public int Frames { get; internal set; }
    public SampleReservoir UpdateMs { get; } = new();
    public SampleReservoir RenderMs { get; } = new();
    public SampleReservoir FrameMs { get; } = new();
    /// <summary>What the window's thread allocated a frame once <see cref="SettleFrames"/> frames have run (null before): the garbage play makes, loop and all.</summary>
    public double? BytesPerFrame { get; internal set; }
    public const int SettleFrames = 300;
    /// <summary>Set when a screenshot was asked for and could not be written.</summary>
    public string? ScreenshotError { get; internal set; }
}
