using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Content.World;

/// <summary>The valley's day and its weather: the clock on the sun, the rain curtain and its sound around the camera.</summary>
public static class SkyBuilder
{
    public sealed record Result(DayNight Day, Weather Weather);

    public static Result Build(EngineRuntime engine, Transform parent, Light sun, Transform camera)
    {
        var sky = engine.CreateObject("Sky", parent);
        var weather = sky.AddComponent<Weather>();
        var day = sky.AddComponent<DayNight>();
        day.sun = sun;
        day.weather = weather;

        var rain = engine.CreateObject("Rain", sky.Transform);
        rain.SetActive(false);
        rain.Transform.Rotation = Quat.Euler(180f, 0f, 0f); // the emitter's cone points down
        var drops = rain.AddComponent<ParticleSystem>();
        // The rain's own randomness, so adding weather changes nothing else a seeded run does.
        drops.RandomSeed = 0x5EA7;
        drops.PlayOnEnable = false;
        drops.Looping = true;
        drops.EmissionRate = 0f;
        drops.MaxParticles = weather.maxRainDrops;
        drops.MinLifetime = 1.1f;
        drops.MaxLifetime = 1.3f;
        drops.MinSpeed = 15f;
        drops.MaxSpeed = 18f;
        drops.MinSize = 0.035f;
        drops.MaxSize = 0.05f;
        drops.ShapeRadius = 12f;
        drops.ConeAngle = 4f;
        drops.VelocityStretch = 0.05f;
        drops.Additive = false;
        drops.StartColor = new Color(0.78f, 0.84f, 0.95f, 0.55f);
        drops.EndColor = new Color(0.78f, 0.84f, 0.95f, 0.4f);
        drops.CastShadows = false;
        weather.rainCurtain = drops;
        rain.SetActive(true);
        weather.follow = camera;

        var sound = sky.AddComponent<AudioSource>();
        sound.Clip = engine.Audio.GetClip("rain");
        sound.Loop = true;
        sound.Volume = 0f;
        weather.rainSound = sound;
        return new Result(day, weather);
    }
}
