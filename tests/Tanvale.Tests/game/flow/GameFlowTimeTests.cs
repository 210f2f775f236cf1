/*
 * Checks how GameTime formats seconds and how GameTimeController sets the engine's time scale. The
 * controller tests add it to an object on a headless host, run frames, and compare scaled time
 * before and after a pause.
 */
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class GameFlowTimeTests
{
    /// <summary>
    /// Fractions are dropped, not rounded, so 59.9 stays at 0:59. Minutes aren't padded, and
    /// negative or NaN input prints as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(9.99f, "0:09")]
    [InlineData(59.9f, "0:59")]
    [InlineData(60f, "1:00")]
    [InlineData(65f, "1:05")]
    [InlineData(605f, "10:05")]
    [InlineData(750f, "12:30")]
    [InlineData(-3f, "0:00")]
    [InlineData(float.NaN, "0:00")]
    public void GameTimePrintsMinutesAndTwoDigitSeconds(float seconds, string expected)
    {
        Assert.Equal(expected, new GameTime(seconds).ToString());
    }

    [Fact]
    public void GameTimeSplitsWholeSeconds()
    {
        var t = new GameTime(125.7f);
        Assert.Equal((2, 5), (t.Minutes, t.Seconds));
    }

    [Fact]
    public void PauseFreezesScaledTimeAndResumeRestoresIt()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        var controller = e.CreateObject("time").AddComponent<GameTimeController>();
        // Lets the controller's first frame pass, since that frame sets the scale to 1 and would
        // undo an earlier Pause.
        host.Step();
        Assert.Equal(1f, e.Time.Scale);

        controller.Pause();
        double frozenAt = e.Time.Time;
        host.RunFor(1f);
        Assert.Equal(0f, e.Time.Scale);
        Assert.Equal(frozenAt, e.Time.Time);

        controller.Resume();
        host.RunFor(1f);
        Assert.Equal(1f, e.Time.Scale);
        Assert.InRange(e.Time.Time - frozenAt, 0.99, 1.01);
        Assert.True(e.Log.Contains("call pause"));
        Assert.True(e.Log.Contains("call resume"));
    }

    [Fact]
    public void ControllerUnfreezesTimeOnItsFirstFrame()
    {
        using var host = new HeadlessHost(1);
        host.Engine.Time.Scale = 0f;
        host.Engine.CreateObject("time").AddComponent<GameTimeController>();
        host.Step();
        Assert.Equal(1f, host.Engine.Time.Scale);
    }

    [Fact]
    public void LevelTimeCountsScaledSecondsSinceTheSceneLoaded()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        GameTimeController? controller = null;
        e.Scenes.Register("level", (_, eng) => controller = eng.CreateObject("time").AddComponent<GameTimeController>());
        // These 3 seconds come before the load and must not count: measured from engine start, the
        // result would be 68.5 seconds, or 1:08.
        host.RunFor(3f);
        host.LoadScene("level");
        host.RunFor(65.5f);
        controller!.Pause();
        // Frozen seconds must not count either; adding these 10 would give 1:15.
        host.RunFor(10f);
        Assert.Equal("1:05", controller.GetLevelTime().ToString());
    }
}
