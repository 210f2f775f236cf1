/*
 * Checks how the hour and the weather shape the light and fog. LightAt is tested as a plain
 * function of the hour, while the other tests run a DayNight with its Weather in a headless engine
 * and read the clock, the sun and the render settings after some frames. Settings are read and
 * written through StoredSettings, which keeps its values with the engine, so a new instance on the
 * same host sees what another one stored.
 */
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Menu.Settings;

namespace Tanvale.Tests;

public class DayNightTests
{
    /// <summary>
    /// Puts DayNight and Weather on one object and links them to a separate sun. A starting hour or
    /// a stored setting is put in place before this call, and the host must be stepped afterwards
    /// before results are read.
    /// </summary>
    static (DayNight day, Light sun) Sky(HeadlessHost host, WeatherKind? weather = null)
    {
        var e = host.Engine;
        if (weather != null) e.GetSystem<WorldStart>().Weather = weather;
        var sun = e.CreateObject("sun").AddComponent<Light>();
        var sky = e.CreateObject("sky");
        var w = sky.AddComponent<Weather>();
        var day = sky.AddComponent<DayNight>();
        day.sun = sun;
        day.weather = w;
        return (day, sun);
    }

    /// <summary>
    /// A plain average of the three channels, not weighted for the eye: pure red gives about 0.33.
    /// That is enough to compare skies with each other.
    /// </summary>
    static float Luma(Color c) => (c.R + c.G + c.B) / 3f;

    [Theory]
    // hour, sun above the ground, moon, stars, warm light (red well over blue)
    [InlineData(0f, true, true, true, false)]
    [InlineData(3f, true, true, true, false)]
    [InlineData(6.5f, true, false, false, true)]
    [InlineData(12f, true, false, false, false)]
    [InlineData(18f, true, false, false, true)]
    [InlineData(22f, true, true, true, false)]
    public void The_hour_sets_the_light(float hour, bool fromAbove, bool moon, bool stars, bool warm)
    {
        var l = DayNight.LightAt(hour);
        // The direction is the way the light travels, so a negative Y means it shines downwards.
        // At night this holds for the moonlight too.
        Assert.Equal(fromAbove, l.LightDirection.Y < -0.15f);
        Assert.Equal(moon, l.Moon);
        Assert.Equal(stars, l.Stars > 0.5f);
        Assert.Equal(warm, l.LightColor.R - l.LightColor.B > 0.4f);
        // The night stays playable: never black, always some light and ambient.
        Assert.True(l.LightIntensity >= 0.1f && Luma(l.Ambient) >= 0.3f, $"{hour}: {l}");
    }

    [Fact]
    public void Noon_is_brighter_than_midnight_and_the_day_wraps()
    {
        var noon = DayNight.LightAt(12f);
        var night = DayNight.LightAt(0f);
        // A factor of three keeps the contrast clear without tying the test to exact colours.
        Assert.True(Luma(noon.SkyTop) > Luma(night.SkyTop) * 3f);
        Assert.True(Luma(noon.Fog) > Luma(night.Fog) * 3f);
        Assert.True(noon.LightIntensity > night.LightIntensity);
        // Hours outside a day wrap both ways: 25 is the same as 1, and -1 is the same as 23. The
        // whole result is compared, not one colour.
        Assert.Equal(DayNight.LightAt(0f), DayNight.LightAt(24f));
        Assert.Equal(DayNight.LightAt(1f), DayNight.LightAt(25f));
        Assert.Equal(DayNight.LightAt(23f), DayNight.LightAt(-1f));
    }

    [Fact]
    public void The_clock_runs_with_game_time_and_stands_still_while_paused()
    {
        using var host = new HeadlessHost(1);
        host.Engine.GetSystem<WorldStart>().Hour = 10f;
        var (day, _) = Sky(host);
        var time = host.Engine.CreateObject("time").AddComponent<GameTimeController>();
        host.Step();
        // A single frame moves the clock by a tiny part of an hour, so two decimals still match
        // the starting hour.
        Assert.Equal(10f, day.Hour, 2);
        // A 24-minute day: one real minute is one hour.
        host.RunFor(60f);
        Assert.Equal(11f, day.Hour, 1);
        time.Pause();
        // Two minutes would add two hours if the pause did not hold the clock.
        host.RunFor(120f);
        Assert.Equal(11f, day.Hour, 1);
        time.Resume();
        host.RunFor(30f);
        Assert.Equal(11.5f, day.Hour, 1);
        // The hour is kept for the next run.
        day.Enabled = false;
        Assert.Equal(11.5f, new StoredSettings(host.Engine).Hour, 1);
    }

    [Theory]
    [InlineData(DayCycle.AlwaysDay, 12f)]
    [InlineData(DayCycle.AlwaysNight, 0f)]
    public void A_held_day_shows_one_hour(DayCycle cycle, float shown)
    {
        using var host = new HeadlessHost(1);
        new StoredSettings(host.Engine).DayCycle = cycle;
        var (day, sun) = Sky(host);
        host.Step();
        // A passing day would move on by an hour and a half in this time; the shown hour must
        // match exactly instead.
        host.RunFor(90f);
        Assert.Equal(shown, day.ShownHour);
        Assert.Equal(DayNight.LightAt(shown).LightColor, sun.Color);
        Assert.Equal(DayNight.LightAt(shown).Fog, host.Engine.RenderSettings.FogColor);
    }

    [Theory]
    [InlineData("dayCycle", "Sometimes")]
    [InlineData("dayCycle", "1")]
    public void A_damaged_day_setting_falls_back_to_a_passing_day(string key, string stored)
    {
        using var host = new HeadlessHost(1);
        host.Engine.Preferences.SetString(key, stored);
        Assert.Equal(DayCycle.Cycle, new StoredSettings(host.Engine).DayCycle);
        Assert.True(host.Engine.Log.Contains("dayCycle"));
    }

    [Fact]
    public void A_damaged_stored_hour_starts_the_morning()
    {
        using var host = new HeadlessHost(1);
        host.Engine.Preferences.SetFloat(StoredSettings.HOUR_KEY, 99f);
        var (day, _) = Sky(host);
        host.Step();
        // Wrapping 99 into a day would give 3, so reaching 9 shows that the value is rejected and
        // replaced.
        Assert.Equal(9f, day.Hour, 1);
        Assert.True(host.Engine.Log.Contains(StoredSettings.HOUR_KEY));
    }

    [Fact]
    public void Mist_and_rain_close_the_fog_in_and_off_clears_them()
    {
        using var host = new HeadlessHost(1);
        host.Engine.GetSystem<WorldStart>().Hour = 12f;
        var (day, _) = Sky(host);
        host.Step();
        // The clear noon distance is the yardstick for mist and for the return to clear weather;
        // fixing the hour keeps the time of day out of the comparison.
        float clearEnd = host.Engine.RenderSettings.FogEnd;

        day.weather!.Set(WeatherKind.Mist, immediately: true);
        host.Step();
        Assert.True(host.Engine.RenderSettings.FogEnd < clearEnd * 0.5f);

        day.weather.Set(WeatherKind.Rain);
        // Rain is set without the immediate flag, so the full blend has to pass before mist
        // reaches exactly 0 and rain exactly 1.
        host.RunFor(day.weather.blendSeconds + 1f);
        Assert.Equal((0f, 1f), (day.weather.Mist, day.weather.Rain));

        // Clearing must take effect within one frame, with no blend to wait for.
        day.weather.Allow(false);
        host.Step();
        Assert.Equal(clearEnd, host.Engine.RenderSettings.FogEnd, 1);
    }

    [Fact]
    public void Weather_comes_and_goes_on_its_own()
    {
        using var host = new HeadlessHost(1);
        var (day, _) = Sky(host);
        host.Step();
        var seen = new HashSet<WeatherKind>();
        // Ninety minutes sampled once a minute leave time for all three kinds to appear, and the
        // fixed seed makes the sequence repeatable.
        for (int minute = 0; minute < 90; minute++)
        {
            host.RunFor(60f);
            seen.Add(day.weather!.Current);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Weather_turned_off_stays_clear()
    {
        using var host = new HeadlessHost(1);
        new StoredSettings(host.Engine).WeatherOn = false;
        var (day, _) = Sky(host);
        host.Step();
        // Twenty minutes give the weather time to change if the setting were ignored.
        host.RunFor(1200f);
        Assert.Equal(WeatherKind.Clear, day.weather!.Current);
        Assert.Equal(0f, day.weather.Rain);
    }
}
