using System.Numerics;
using Tanvale.Engine;
using Tanvale.Menu.Settings;

namespace Tanvale.Game;

/// <summary>How the hour moves: a running day, or one held at noon or at midnight.</summary>
public enum DayCycle { Cycle, AlwaysDay, AlwaysNight }

/// <summary>The light of one hour: the sun (or moon), the ambient light, the sky and the fog.</summary>
public readonly record struct DayLight(
    Vector3 LightDirection, Color LightColor, float LightIntensity, Color Ambient,
    Color SkyTop, Color SkyHorizon, Color Fog, float Stars, bool Moon);

/// <summary>What the command line asks of the first day: the hour and the weather to start with.</summary>
public sealed class WorldStart : EngineSystem
{
    public float? Hour { get; set; }
    public WeatherKind? Weather { get; set; }
}

/// <summary>
/// Drives the scene's light by the hour of a day that passes in game time (so it stands still while the game is
/// paused). The hour is kept in the stored preferences between runs; weather dims and thickens what the hour gives.
/// </summary>
public class DayNight : Component
{
    public const float NoonHour = 12f, MidnightHour = 0f;

    public Light sun = null!;
    /// <summary>Real minutes of play one whole day lasts.</summary>
    public float dayMinutes = 24f;
    public Weather? weather;

    float _hour = 9f;
    float _sinceStored;

    /// <summary>0 .. 24.</summary>
    public float Hour
    {
        get => _hour;
        set => _hour = Wrap(value);
    }

    public DayCycle Cycle { get; set; }

    public event Action? Changed;

    protected override void FirstFrame()
    {
        var settings = new StoredSettings(Engine);
        Cycle = settings.DayCycle;
        _hour = Engine.GetSystem<WorldStart>().Hour is float start ? Wrap(start) : settings.Hour;
        Apply();
    }

    float _sinceRead;

    protected override void Frame()
    {
        // The settings may change while the game is paused; a cheap look twice a second follows them.
        _sinceRead += Engine.Time.UnscaledDeltaTime;
        if (_sinceRead >= 0.5f)
        {
            _sinceRead = 0f;
            Cycle = new StoredSettings(Engine).DayCycle;
            weather?.Allow(new StoredSettings(Engine).WeatherOn);
        }
        if (Cycle == DayCycle.Cycle)
        {
            float dt = Engine.Time.DeltaTime;
            _hour = Wrap(_hour + dt * 24f / (MathF.Max(0.1f, dayMinutes) * 60f));
            _sinceStored += dt;
            if (_sinceStored >= 10f) Store();
        }
        Apply();
    }

    protected override void OnDisabled() => Store();
    protected override void ApplicationQuitting() => Store();

    void Store()
    {
        _sinceStored = 0f;
        new StoredSettings(Engine).Hour = _hour;
    }

    /// <summary>The hour the light shows: the clock's, or noon or midnight when the setting holds it.</summary>
    public float ShownHour => Cycle switch { DayCycle.AlwaysDay => NoonHour, DayCycle.AlwaysNight => MidnightHour, _ => _hour };

    void Apply()
    {
        var light = LightAt(ShownHour);
        float mist = weather?.Mist ?? 0f, rain = weather?.Rain ?? 0f;
        float overcast = MathF.Max(mist * 0.6f, rain);
        var s = Engine.RenderSettings;
        var grey = Color.Lerp(light.Fog, new Color(0.55f, 0.58f, 0.62f) * Brightness(light.Fog), 0.7f);
        s.FogColor = Color.Lerp(light.Fog, grey, overcast);
        s.FogStart = Mathf.Lerp(90f, 8f, mist) * Mathf.Lerp(1f, 0.6f, rain);
        s.FogEnd = Mathf.Lerp(330f, 110f, mist) * Mathf.Lerp(1f, 0.65f, rain);
        s.SkyTopColor = Color.Lerp(light.SkyTop, s.FogColor, overcast * 0.75f);
        s.SkyHorizonColor = Color.Lerp(light.SkyHorizon, s.FogColor, overcast);
        s.SkyGroundColor = light.Ambient * 0.6f;
        s.AmbientColor = light.Ambient;
        s.StarBrightness = light.Stars * (1f - overcast);
        if (sun != null)
        {
            sun.Transform.Rotation = Quat.LookRotation(light.LightDirection);
            sun.Color = light.LightColor;
            sun.Intensity = light.LightIntensity * (1f - 0.45f * overcast);
        }
        Changed?.Invoke();
    }

    static float Brightness(Color c) => MathF.Max(0.25f, (c.R + c.G + c.B) / 3f / 0.55f);

    static float Wrap(float hour)
    {
        if (!float.IsFinite(hour)) return 9f;
        hour %= 24f;
        return hour < 0 ? hour + 24f : hour;
    }

    // The sun is up from half past five to seven; the moon has the rest of the sky.
    const float Rise = 5.5f, Set = 19f;

    readonly record struct Key(float Hour, Color Light, float Intensity, Color Ambient, Color Top, Color Horizon, Color Fog, float Stars);

    static readonly Color NightLight = new(0.62f, 0.72f, 1f), NightAmbient = new(0.3f, 0.35f, 0.52f);
    static readonly Color NightTop = new(0.02f, 0.04f, 0.11f), NightHorizon = new(0.1f, 0.14f, 0.26f), NightFog = new(0.1f, 0.13f, 0.22f);
    static readonly Color DayLightColor = new(1f, 0.95f, 0.84f), DayAmbient = new(0.5f, 0.54f, 0.62f);
    static readonly Color DayTop = new(0.3f, 0.52f, 0.84f), DayHorizon = new(0.78f, 0.86f, 0.92f), DayFog = new(0.74f, 0.82f, 0.88f);

    static readonly Key[] Keys =
    [
        new(0f, NightLight, 0.5f, NightAmbient, NightTop, NightHorizon, NightFog, 1f),
        new(4.5f, NightLight, 0.45f, NightAmbient, NightTop, NightHorizon, NightFog, 1f),
        new(Rise, new(0.8f, 0.6f, 0.6f), 0.12f, new(0.36f, 0.36f, 0.48f), new(0.16f, 0.2f, 0.38f), new(0.55f, 0.42f, 0.45f), new(0.45f, 0.38f, 0.42f), 0.3f),
        new(6.5f, new(1f, 0.62f, 0.36f), 0.7f, new(0.48f, 0.43f, 0.47f), new(0.34f, 0.42f, 0.66f), new(0.96f, 0.64f, 0.46f), new(0.82f, 0.64f, 0.54f), 0f),
        new(8.5f, DayLightColor, 0.95f, DayAmbient, DayTop, DayHorizon, DayFog, 0f),
        new(12f, DayLightColor, 1.05f, DayAmbient, DayTop, DayHorizon, DayFog, 0f),
        new(16.5f, new(1f, 0.92f, 0.78f), 1f, DayAmbient, DayTop, DayHorizon, DayFog, 0f),
        new(18f, new(1f, 0.55f, 0.3f), 0.72f, new(0.5f, 0.42f, 0.44f), new(0.3f, 0.33f, 0.6f), new(0.98f, 0.56f, 0.36f), new(0.8f, 0.56f, 0.48f), 0f),
        new(Set, new(0.8f, 0.55f, 0.6f), 0.12f, new(0.36f, 0.34f, 0.48f), new(0.1f, 0.12f, 0.3f), new(0.42f, 0.3f, 0.4f), new(0.34f, 0.27f, 0.34f), 0.3f),
        new(20.5f, NightLight, 0.45f, NightAmbient, NightTop, NightHorizon, NightFog, 1f),
        new(24f, NightLight, 0.5f, NightAmbient, NightTop, NightHorizon, NightFog, 1f),
    ];

    /// <summary>How far (0 .. pi) the sun, or at night the moon, has crossed the sky from east to west.</summary>
    public static (float Arc, bool Moon) SkyArc(float hour)
    {
        hour = Wrap(hour);
        bool moon = hour < Rise || hour >= Set;
        float arc = moon
            ? MathF.PI * (Wrap(hour - Set) / (24f - (Set - Rise)))
            : MathF.PI * (hour - Rise) / (Set - Rise);
        return (arc, moon);
    }

    /// <summary>The light of an hour (0 .. 24).</summary>
    public static DayLight LightAt(float hour)
    {
        hour = Wrap(hour);
        int i = 0;
        while (i < Keys.Length - 2 && Keys[i + 1].Hour <= hour) i++;
        var a = Keys[i];
        var b = Keys[i + 1];
        float t = Mathf.InverseLerp(a.Hour, b.Hour, hour);
        t = t * t * (3f - 2f * t);

        var (arc, moon) = SkyArc(hour);
        // Kept a little above the horizon so shadows stay short enough to read.
        float elevation = MathF.Max(MathF.Sin(arc), 0.2f);
        var toLight = Vector3.Normalize(new Vector3(MathF.Cos(arc) * 0.9f, elevation, 0.35f + 0.2f * MathF.Cos(arc)));
        return new DayLight(-toLight, Color.Lerp(a.Light, b.Light, t), Mathf.Lerp(a.Intensity, b.Intensity, t),
            Color.Lerp(a.Ambient, b.Ambient, t), Color.Lerp(a.Top, b.Top, t), Color.Lerp(a.Horizon, b.Horizon, t),
            Color.Lerp(a.Fog, b.Fog, t), Mathf.Lerp(a.Stars, b.Stars, t), moon);
    }
}
