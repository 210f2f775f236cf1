/*
 * Checks two decisions: the quality level picked on a first start, and the rendering path each
 * level then gets. DeviceDefaults.Apply returns the level it chose, or null when it left things
 * alone, and keeps its choice in the engine's preferences. Engines made by NewEngine share
 * _folder, so opening a second one plays the part of a later start. The rendering tests call
 * functions of SceneRenderer, ShaderSources and RenderDevice directly and open no window.
 */
using Raylib_cs;
using Tanvale.Engine;
using Tanvale.Raylib;

namespace Tanvale.Tests;

/// <summary>The first start's choice of quality per device, and which shader and picture path each level gets.</summary>
public sealed class DeviceDefaultsTests : IDisposable
{
    const string Key = "indQual";
    readonly string _folder = Path.Combine(Path.GetTempPath(), "tanvale-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Each call opens the same folder, so an earlier engine must be shut down before a new one can
    /// be expected to read its preferences.
    /// </summary>
    EngineRuntime NewEngine() => new(new EngineOptions { Seed = 1, DataFolder = _folder });

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void TheFirstStartChoosesForTheDeviceOnceAndStoresIt(bool software, int expected)
    {
        using (var engine = NewEngine())
        {
            Assert.Equal(expected, DeviceDefaults.Apply(engine.Preferences, Key, engine.Quality, software));
            Assert.Equal(expected, engine.Quality.Current);
            // The fallback of -1 is no level, so a value that was never stored cannot pass for a
            // choice.
            Assert.Equal(expected, engine.Preferences.GetInt(Key, -1));
            // The same start asked again, or a later start on another device, leaves the choice alone.
            Assert.Null(DeviceDefaults.Apply(engine.Preferences, Key, engine.Quality, !software));
            // Apply was just asked with the opposite device, which would have chosen the other
            // level; the stored one has to stand.
            Assert.Equal(expected, engine.Preferences.GetInt(Key, -1));
            // The engine is shut down and disposed before the next one opens, so that the second
            // half reads what was stored on disk and not what is in memory.
            engine.Shutdown();
        }
        using var next = NewEngine();
        Assert.Null(DeviceDefaults.Apply(next.Preferences, Key, next.Quality, software));
        Assert.Equal(expected, next.Preferences.GetInt(Key, -1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStoredChoiceIsNeverOverridden(bool software)
    {
        using var engine = NewEngine();
        // Level 0 is what neither kind of device is given on a first start, so any override would
        // show up as 1 or 2.
        engine.Preferences.SetInt(Key, 0);
        engine.Quality.Current = 0;
        Assert.Null(DeviceDefaults.Apply(engine.Preferences, Key, engine.Quality, software));
        Assert.Equal(0, engine.Preferences.GetInt(Key, -1));
        Assert.Equal(0, engine.Quality.Current);
        // The device is still recorded, so the next window knows whether to ask for multisampling.
        Assert.Equal(software, DeviceDefaults.LastSoftware(engine.Preferences));
        var high = engine.Quality.Levels[^1];
        // The highest level asks for a multisampled window on hardware, but not when the last
        // device was a software one.
        Assert.Equal(software ? 0 : ConfigFlags.Msaa4xHint, SceneRenderer.WindowFlagsFor(high, DeviceDefaults.LastSoftware(engine.Preferences)));
    }

    [Fact]
    public void WithoutAPreferenceKeyNothingIsChosen()
    {
        using var engine = NewEngine();
        // With no key there is nowhere to remember a choice, so even a software device stays at
        // the default level.
        Assert.Null(DeviceDefaults.Apply(engine.Preferences, null, engine.Quality, software: true));
        Assert.Equal(QualityLevels.DefaultLevel, engine.Quality.Current);
    }

    /// <summary>
    /// Mesa appears in rows of both outcomes, so that word alone must not decide. An empty or null
    /// string counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SoftwareRasterisersAreKnownByTheirRendererString(string? renderer, bool software) =>
        Assert.Equal(software, RenderDevice.IsSoftware(renderer));

    /// <summary>
    /// Smoothing is a substitute for multisampling: level 2 needs it only when the window has none,
    /// and the lower levels go without.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]
    public void OnlyHighWithoutAMultisampledWindowSmoothsItsEdges(int level, bool windowMultisampled, bool smooth)
    {
        using var engine = NewEngine();
        Assert.Equal(smooth, SceneRenderer.NeedsSmoothing(engine.Quality.Levels[level], windowMultisampled));
    }

    /// <summary>
    /// Level 0, or a frame without shadows, gets None. Otherwise comparison support gives Hardware
    /// at both levels; without it level 1 falls back to Nearest and level 2 to Bilinear.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, "None")]
    [InlineData(1, false, true, "None")]
    [InlineData(1, true, true, "Hardware")]
    [InlineData(2, true, true, "Hardware")]
    [InlineData(1, true, false, "Nearest")]
    [InlineData(2, true, false, "Bilinear")]
    public void EachLevelGetsItsShaderVariantAndOnlyShadowVariantsCompileTheShadowCode(int level, bool shadowsDrawn, bool comparison, string expected)
    {
        using var engine = NewEngine();
        var filter = SceneRenderer.ShadowFilterFor(engine.Quality.Levels[level], shadowsDrawn, comparison);
        Assert.Equal(expected, filter.ToString());
        foreach (bool instanced in new[] { false, true })
        {
            // The shadow code sits behind SHADOW_FILTER; without the definition the GLSL compiler drops it.
            var vertex = ShaderSources.LitVertex(instanced, filter);
            var fragment = ShaderSources.LitFragment(filter);
            // The closing newline is part of the match; without it, a filter numbered 1 would also
            // match a definition of 10.
            string define = "#define SHADOW_FILTER " + (int)filter + "\n";
            Assert.Equal(filter != ShadowFilter.None, vertex.Contains(define, StringComparison.Ordinal));
            Assert.Equal(filter != ShadowFilter.None, fragment.Contains(define, StringComparison.Ordinal));
            // The check above looks for one number only. For None, this one makes sure that no
            // SHADOW_FILTER definition of any value is present.
            Assert.Equal(filter == ShadowFilter.None, !fragment.Contains("#define SHADOW_FILTER", StringComparison.Ordinal));
        }
    }
}
