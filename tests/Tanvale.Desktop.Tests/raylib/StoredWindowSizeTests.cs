/*
 * Checks how DesktopHost.StoredSize turns the width and height kept in the preferences into a
 * window size. Each test writes the two keys on a fresh headless engine, or leaves them out, and
 * compares the pair that comes back.
 */
using Tanvale.Engine;
using Tanvale.Raylib;

namespace Tanvale.Tests;

public class StoredWindowSizeTests
{
    [Theory]
    [InlineData(1100, 640, 1100, 640, false)]
    [InlineData(640, 360, 640, 360, false)]
    [InlineData(320, 640, DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, true)]
    [InlineData(1100, -5, DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, true)]
    [InlineData(20000, 720, DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, true)]
    public void AKeptSizeOpensTheWindowUnlessItIsOutOfRange(int w, int h, int expectedW, int expectedH, bool warned)
    {
        using var host = new HeadlessHost(1);
        host.Engine.Preferences.SetInt(DesktopHost.WidthKey, w);
        host.Engine.Preferences.SetInt(DesktopHost.HeightKey, h);
        Assert.Equal((expectedW, expectedH), DesktopHost.StoredSize(host.Engine));
        Assert.Equal(warned, host.Engine.Log.Contains("Stored window size"));
    }

    [Fact]
    public void AMissingOrMistypedSizeFallsBackToTheDefault()
    {
        using var host = new HeadlessHost(1);
        Assert.Equal((DesktopHost.DefaultWidth, DesktopHost.DefaultHeight), DesktopHost.StoredSize(host.Engine));
        // A mistyped value replaces only its own side, so the stored height of 640 survives. A
        // number out of range drops both: 320 × 640 above yields the default pair.
        host.Engine.Preferences.SetString(DesktopHost.WidthKey, "wide");
        host.Engine.Preferences.SetInt(DesktopHost.HeightKey, 640);
        Assert.Equal((DesktopHost.DefaultWidth, 640), DesktopHost.StoredSize(host.Engine));
    }
}
