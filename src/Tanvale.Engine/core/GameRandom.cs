using System.Numerics;

namespace Tanvale.Engine;

/// <summary>The run's seeded randomness; every game draw goes through here so headless runs repeat.</summary>
public sealed class GameRandom
{
    Random _random;
    public GameRandom(int seed) { Seed = seed; _random = new Random(seed); }
    public int Seed { get; private set; }
    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>Uniform in [min, max] for floats.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    /// <summary>Uniform in [min, max) for integers; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
    /// <summary>Uniform in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
    public bool Chance(float probability) => _random.NextDouble() < probability;
    public Vector2 InsideUnitCircle()
    {
        float a = Range(0, MathF.Tau), r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f), a = Range(0, MathF.Tau), r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
