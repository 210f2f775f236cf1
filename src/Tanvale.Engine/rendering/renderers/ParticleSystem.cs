using System.Numerics;

namespace Tanvale.Engine;

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// Simple CPU particles (glow, hit sparks, dust): continuous emission and bursts, lifetime, speed, size and
/// colour over life, gravity. Simulated in scaled time (or real time) every frame, headless too.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    readonly List<Particle> _particles = new();
    GameRandom? _random;
    float _emitAccumulator;
    float _playTime;
    bool _playing;

    public bool PlayOnEnable { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds one emission cycle lasts; a non-looping system stops emitting after it.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Particles emitted at once when playback starts.</summary>
    public int BurstCount { get; set; }
    public int MaxParticles { get; set; } = 500;
    public float MinLifetime { get; set; } = 1f;
    public float MaxLifetime { get; set; } = 1.5f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 2f;
    public float MinSize { get; set; } = 0.2f;
    public float MaxSize { get; set; } = 0.3f;
    /// <summary>Size multiplier at the end of life (1 keeps the size).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the end of life (fades from <see cref="StartColor"/>).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Multiplies the world's gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Particles start in a sphere of this radius around the object.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle in degrees of the cone around the object's up (Y) axis that particles leave in; 180 = all directions.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Additive glow instead of alpha blending.</summary>
    public bool Additive { get; set; } = true;
    public bool UseRealTime { get; set; }
    /// <summary>When above 0, each particle is drawn as a streak along its velocity, this many seconds of travel long (rain).</summary>
    public float VelocityStretch { get; set; }

    /// <summary>Gives the system its own sequence; set before the object wakes, it draws nothing from the run's shared randomness.</summary>
    public int RandomSeed { set => _random = new GameRandom(value); }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && (Looping || _playTime < Duration);
    public int ParticleCount => _particles.Count;
    public IReadOnlyList<Particle> Particles => _particles;

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _playTime = 0f;
        _emitAccumulator = 0f;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // An own sequence, seeded once from the game's: how many particles a frame emits depends on the
        // frame rate, and that must not shift the random numbers game logic draws.
        var rng = _random ??= new GameRandom(Engine.Random.Range(int.MinValue, int.MaxValue));
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var dir = ConeDirection(rng);
            var offset = ShapeRadius > 0 ? rng.OnUnitSphere() * (ShapeRadius * MathF.Cbrt(rng.Value)) : Vector3.Zero;
            _particles.Add(new Particle
            {
                Position = origin + Vector3.Transform(offset, rot),
                Velocity = Vector3.Transform(dir, rot) * rng.Range(MinSpeed, MathF.Max(MinSpeed, MaxSpeed)),
                Lifetime = MathF.Max(0.01f, rng.Range(MinLifetime, MathF.Max(MinLifetime, MaxLifetime))),
                StartSize = rng.Range(MinSize, MathF.Max(MinSize, MaxSize)),
                StartColor = StartColor,
            });
        }
    }

    Vector3 ConeDirection(GameRandom rng)
    {
        float half = Math.Clamp(ConeAngle, 0f, 180f) * Mathf.Deg2Rad;
        float cosMin = MathF.Cos(half);
        float z = cosMin + (1f - cosMin) * rng.Value;
        float phi = rng.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(p.StartColor, EndColor, p.Life01);
    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * Mathf.LerpUnclamped(1f, EndSizeFactor, p.Life01);

    // Seeded when the object wakes, a moment that does not depend on the frame rate.
    protected internal override void Wake() => _random ??= new GameRandom(Engine.Random.Range(int.MinValue, int.MaxValue));

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Stop(clear: true);
    }

    protected internal override void Frame()
    {
        float dt = UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
    }

    /// <summary>Advances the particles by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (_playing)
        {
            if (IsEmitting && EmissionRate > 0f)
            {
                _emitAccumulator += EmissionRate * dt;
                int n = (int)(_emitAccumulator + 1e-4f);
                if (n > 0) { _emitAccumulator -= n; Emit(n); }
            }
            _playTime += dt;
            if (Looping && Duration > 0 && _playTime >= Duration)
            {
                _playTime -= Duration;
                if (BurstCount > 0) Emit(BurstCount);
            }
        }
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (_playing && !Looping && _playTime >= Duration && _particles.Count == 0) _playing = false;
        _boundsVersion++;
    }

    int _boundsVersion;
    protected override int BoundsVersion => _boundsVersion;
    protected override bool BoundsInWorldSpace => true;

    public override Bounds LocalBounds
    {
        get
        {
            // Before any particle exists, the emitter's reach stands in so visibility can start playback.
            var o = Transform.Position;
            float reach = MathF.Max(0.5f, ShapeRadius + MaxSpeed * MaxLifetime * 0.5f);
            var b = new Bounds(o - new Vector3(reach), o + new Vector3(reach));
            foreach (var p in _particles)
            {
                var s = new Vector3(p.StartSize);
                b = b.Encapsulate(new Bounds(p.Position - s, p.Position + s));
            }
            return b;
        }
    }
}
