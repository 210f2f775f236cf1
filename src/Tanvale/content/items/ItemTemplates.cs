using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Content.Items;


/// <summary>The pick-ups and the little effects of the living world, as pool presets.</summary>
public static class ItemTemplates
{
    public const string Coin = "coin";
    public const string HealthPack = "healthPack";
    /// <summary>Effects: a puff of dust (stones), wood splinters (fences, crates), leaves (saplings), a hit spark.</summary>
    public const string Dust = "fxDust", Splinters = "fxSplinters", Leaves = "fxLeaves", Hit = "fxHit";

    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color Cross = new(0.85f, 0.1f, 0.1f);

    public static void Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var pool = engine.Pool;
        var coinMesh = Meshes.Combine("Coin",
            MeshPart.At(Meshes.Cylinder(0.36f, 0.07f, 20, Gold), Vector3.Zero, Quat.Euler(90f, 0f, 0f)),
            MeshPart.At(Meshes.Cylinder(0.24f, 0.09f, 20, new Color(1f, 0.9f, 0.45f)), Vector3.Zero, Quat.Euler(90f, 0f, 0f)));
        var packMesh = Meshes.Combine("HealthPack",
            MeshPart.At(Meshes.Box(new Vector3(0.6f, 0.45f, 0.3f), new Color(0.96f, 0.96f, 0.94f)), Vector3.Zero),
            MeshPart.At(Meshes.Box(new Vector3(0.36f, 0.1f, 0.32f), Cross), Vector3.Zero),
            MeshPart.At(Meshes.Box(new Vector3(0.1f, 0.32f, 0.32f), Cross), Vector3.Zero),
            MeshPart.At(Meshes.Box(new Vector3(0.62f, 0.06f, 0.06f), new Color(0.6f, 0.6f, 0.6f)), new Vector3(0, 0.25f, 0)));
        var shine = new Material("Pickup") { Color = Color.White, Emission = new Color(0.25f, 0.2f, 0.05f) };
        pool.AddPreset(Coin, Pickup<CoinItem>(Coin, coinMesh, shine), 6);
        pool.AddPreset(HealthPack, Pickup<HealthPackItem>(HealthPack, packMesh, Material.Colored(Color.White, "HealthPack")), 2);

        pool.AddPreset(Dust, Burst(Dust, new Color(0.62f, 0.57f, 0.5f, 0.8f), 18, 0.35f, 1.2f, gravity: -0.05f), 2);
        pool.AddPreset(Splinters, Burst(Splinters, new Color(0.55f, 0.38f, 0.2f, 1f), 14, 0.12f, 3f, gravity: 1f), 2);
        pool.AddPreset(Leaves, Burst(Leaves, new Color(0.3f, 0.55f, 0.2f, 1f), 16, 0.16f, 1.8f, gravity: 0.3f), 2);
        pool.AddPreset(Hit, Burst(Hit, new Color(1f, 0.85f, 0.6f, 1f), 10, 0.1f, 2.5f, gravity: 0f, additive: true), 2);
    }

    static Template Pickup<T>(string name, Mesh mesh, Material material) where T : InterractibleItem, new() => new(name, o =>
    {
        o.Layer = Layers.Item;
        var area = o.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = 0.8f;
        area.Center = new Vector3(0f, 0.7f, 0f);
        o.AddComponent<T>();
        var model = o.Engine.CreateObject("Model", o.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        model.AddComponent<SpinItem>();
    });

    static Template Burst(string name, Color color, int count, float size, float speed, float gravity, bool additive = false) => new(name, o =>
    {
        // The pool places the root unturned: the emitter below it points its cone up.
        var emitter = o.Engine.CreateObject("Emitter", o.Transform);
        emitter.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnEnable = true;
        ps.Duration = 0.3f;
        ps.EmissionRate = 0f;
        ps.BurstCount = count;
        ps.MaxParticles = count * 2;
        ps.MinLifetime = 0.5f;
        ps.MaxLifetime = 1.2f;
        ps.MinSpeed = speed * 0.4f;
        ps.MaxSpeed = speed;
        ps.MinSize = size * 0.6f;
        ps.MaxSize = size;
        ps.EndSizeFactor = 1.6f;
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0f);
        ps.GravityModifier = gravity;
        ps.ShapeRadius = 0.4f;
        ps.ConeAngle = 70f;
        ps.Additive = additive;
        ps.CastShadows = false;
    });
}
