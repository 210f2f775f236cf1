using System.Numerics;
using Tanvale.Engine;
using Tanvale.Menu.Settings;

namespace Tanvale.Game;

public enum WeatherKind { Clear, Mist, Rain }

/// <summary>
/// Clear spells, mist and showers that come and go in game time. <see cref="Mist"/> and <see cref="Rain"/> ease
/// between 0 and 1 so a change drifts in; the rain curtain follows the camera and its sound swells with it.
/// </summary>
public class Weather : Component
{
    /// <summary>Seconds a change takes to drift in.</summary>
    public float blendSeconds = 25f;
    public ParticleSystem? rainCurtain;
    public AudioSource? rainSound;
    public float rainVolume = 0.55f;
    public int maxRainDrops = 700;
    /// <summary>The camera the rain falls around.</summary>
    public Transform? follow;

    float _left;
    GameRandom? _random;

    public WeatherKind Current { get; private set; } = WeatherKind.Clear;
    public float Mist { get; private set; }
    public float Rain { get; private set; }
    /// <summary>Off: always clear (the player's setting).</summary>
    public bool Allowed { get; private set; } = true;

    protected override void FirstFrame()
    {
        // Its own sequence, so the weather draws nothing from the run's shared randomness.
        _random = new GameRandom(Engine.Random.Seed ^ 0x5EA7);
        Allowed = new StoredSettings(Engine).WeatherOn;
        var start = Engine.GetSystem<WorldStart>().Weather;
        if (start is WeatherKind kind) Set(kind, immediately: true);
        else _left = SpellLength(WeatherKind.Clear);
        if (!Allowed && start == null) Set(WeatherKind.Clear, immediately: true);
    }

    /// <summary>Turns weather on or off (off clears the sky at once).</summary>
    public void Allow(bool on)
    {
        if (on == Allowed) return;
        Allowed = on;
        if (!on) Set(WeatherKind.Clear, immediately: true);
    }

    public void Set(WeatherKind kind, bool immediately = false)
    {
        Current = kind;
        _left = SpellLength(kind);
        if (immediately) { Mist = kind == WeatherKind.Mist ? 1f : 0f; Rain = kind == WeatherKind.Rain ? 1f : 0f; }
    }

    float SpellLength(WeatherKind kind)
    {
        float r = _random?.Value ?? 0.5f;
        // Clear spells last longest; a shower or a morning mist passes within a few minutes.
        return kind == WeatherKind.Clear ? 240f + 300f * r : 120f + 150f * r;
    }

    protected override void Frame()
    {
        float dt = Engine.Time.DeltaTime;
        if (Allowed)
        {
            _left -= dt;
            if (_left <= 0f)
            {
                var next = Current != WeatherKind.Clear ? WeatherKind.Clear
                    : (_random?.Value ?? 0f) < 0.55f ? WeatherKind.Rain : WeatherKind.Mist;
                Set(next);
            }
        }
        float step = blendSeconds > 0 ? dt / blendSeconds : 1f;
        Mist = Mathf.MoveTowards(Mist, Current == WeatherKind.Mist ? 1f : 0f, step);
        Rain = Mathf.MoveTowards(Rain, Current == WeatherKind.Rain ? 1f : 0f, step);

        if (rainCurtain != null)
        {
            if (follow != null) rainCurtain.Transform.Position = follow.Position + follow.Forward * 5f + new Vector3(0f, 9f, 0f);
            rainCurtain.EmissionRate = Rain * maxRainDrops / MathF.Max(0.1f, rainCurtain.MaxLifetime);
            if (Rain > 0f && !rainCurtain.IsPlaying) rainCurtain.Play();
        }
        if (rainSound != null)
        {
            rainSound.Volume = Rain * rainVolume;
            if (Rain > 0.01f && !rainSound.IsPlaying) rainSound.Play();
            else if (Rain <= 0.01f && rainSound.IsPlaying) rainSound.Stop();
        }
    }
}
