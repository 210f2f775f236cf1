using Tanvale.Engine;
using System.Numerics;

namespace Tanvale.Engine.Tests;

/// <summary>Layer numbers and names the engine tests use (a game brings its own).</summary>
internal static class TestLayers
{
    public const int Default = 0, Ground = 1, Water = 2, Player = 3, Animal = 4, Prop = 5, Trigger = 6, Item = 7, UI = 8;
    public static LayerNames Names { get; } = new("Default", "Ground", "Water", "Player", "Animal", "Prop", "Trigger", "Item", "UI");
}

/// <summary>Small scenes for the physics tests: a flat ground and a few shaped objects.</summary>
internal static class PhysicsTestKit
{
    public static HeadlessHost Host() => new(1);

    /// <summary>Flat ground at height 0, 100 m square, on the ground layer.</summary>
    public static TerrainCollider Ground(EngineRuntime e, float height = 0f)
    {
        var o = e.CreateObject("ground");
        o.Layer = TestLayers.Ground;
        o.AddComponent<Terrain>().Data = TerrainData.Flat(100f, 2f, height);
        return o.AddComponent<TerrainCollider>();
    }

    public static BoxCollider Box(EngineRuntime e, string name, Vector3 at, Vector3? size = null, bool trigger = false, int layer = 0)
    {
        var o = e.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size ?? Vector3.One;
        b.IsTrigger = trigger;
        return b;
    }

    public static RigidBody Body(this Collider c, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var rb = c.SceneObject.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }
}

/// <summary>Records trigger callbacks as "entered:name" / "left:name".</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> Calls = new();
    protected internal override void TriggerEntered(Collider other) => Calls.Add("entered:" + other.Name);
    protected internal override void TriggerLeft(Collider other) => Calls.Add("left:" + other.Name);
}
