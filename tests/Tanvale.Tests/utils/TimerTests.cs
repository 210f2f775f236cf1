/*
 * Runs a Timer component inside a headless host, advancing engine time with RunFor and then
 * reading Ready and curTime. Each test builds and disposes its own host.
 */
using Tanvale.Engine;
using Timer = Tanvale.Utils.Timer;

namespace Tanvale.Tests.Utils;

public class TimerTests
{
    [Fact]
    public void ReadyOnlyAfterTheCooldownOfScaledTime()
    {
        using var host = new HeadlessHost(1);
        var timer = host.Engine.CreateObject("bot").AddComponent<Timer>();
        timer.Cooldown = 2f;

        host.RunFor(1.9f);
        Assert.False(timer.Ready);

        // With scale 0, ten more seconds must add nothing, so curTime stays near 1.9.
        host.Engine.Time.Scale = 0f;
        host.RunFor(10f);
        Assert.False(timer.Ready);
        Assert.InRange(timer.curTime, 1.89f, 1.91f);

        host.Engine.Time.Scale = 1f;
        // 1.9 + 0.2 = 2.1, just past the cooldown of 2.
        host.RunFor(0.2f);
        Assert.True(timer.Ready);

        timer.Reset();
        Assert.False(timer.Ready);
    }

    [Fact]
    public void SettingTheCooldownRestartsTheCount()
    {
        using var host = new HeadlessHost(1);
        var timer = host.Engine.CreateObject("bot").AddComponent<Timer>();
        timer.Cooldown = 1f;
        host.RunFor(1.5f);
        Assert.True(timer.Ready);

        // Assigning the same value still restarts the count, from about 1.5 back to 0.
        timer.Cooldown = 1f;
        Assert.Equal(0f, timer.curTime);
        Assert.False(timer.Ready);
    }

    [Fact]
    public void AZeroCooldownIsAlwaysReady()
    {
        using var host = new HeadlessHost(1);
        var timer = host.Engine.CreateObject("bot").AddComponent<Timer>();
        timer.Cooldown = 0f;
        // No time has run, so zero elapsed already satisfies a zero cooldown.
        Assert.True(timer.Ready);
        timer.Reset();
        Assert.True(timer.Ready);
    }
}
