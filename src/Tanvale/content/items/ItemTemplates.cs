/*
 * Registers two kinds of pooled object under fixed names: pick-ups that the wolf touches, and
 * short particle bursts. Register must run before anything asks the pool for these names. It
 * builds the meshes and materials once, and the templates capture them, so the copies of a pick-up
 * share one mesh and one material; changing either at run time changes them all. Pickup and Burst
 * return templates whose callbacks assemble each object.
 */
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
    /// <summary>How far from its middle a pick-up takes the wolf: about where its muzzle meets the spinning coin.</summary>
    public const float PickupRadius = 1.25f;

    public static void Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var pool = engine.Pool;
        // Two discs turned on edge around the same centre. The inner one is narrower but thicker
        // (0.09 against 0.07), so its paler face stands clear of the rim instead of being hidden
        // inside it.
        var coinMesh = Meshes.Combine("Coin",
            MeshPart.At(Meshes.Cylinder(0.36f, 0.07f, 20, Gold), Vector3.Zero, Quat.Euler(90f, 0f, 0f)),
            MeshPart.At(Meshes.Cylinder(0.24f, 0.09f, 20, new Color(1f, 0.9f, 0.45f)), Vector3.Zero, Quat.Euler(90f, 0f, 0f)));
        var packMesh = HerbBundle();
        var shine = new Material("Pickup") { Color = Color.White, Emission = new Color(0.25f, 0.2f, 0.05f) };
        pool.AddPreset(Coin, Pickup<CoinItem>(Coin, coinMesh, shine), 6);
        pool.AddPreset(HealthPack, Pickup<HealthPackItem>(HealthPack, packMesh, Material.Colored(Color.White, "HealthPack")), 2);

        pool.AddPreset(Dust, Burst(Dust, new Color(0.62f, 0.57f, 0.5f, 0.8f), 18, 0.35f, 1.2f, gravity: -0.05f), 2);
        pool.AddPreset(Splinters, Burst(Splinters, new Color(0.55f, 0.38f, 0.2f, 1f), 14, 0.12f, 3f, gravity: 1f), 2);
        pool.AddPreset(Leaves, Burst(Leaves, new Color(0.3f, 0.55f, 0.2f, 1f), 16, 0.16f, 1.8f, gravity: 0.3f), 2);
        pool.AddPreset(Hit, Burst(Hit, new Color(1f, 0.85f, 0.6f, 1f), 10, 0.1f, 2.5f, gravity: 0f, additive: true), 2);
    }

    /// <summary>
    /// The trigger and the item component go on the root, while the mesh hangs on a child that
    /// carries SpinItem, so the spin turns the model and leaves the trigger alone. T's new() lets
    /// AddComponent create the item.
    /// </summary>
    static Template Pickup<T>(string name, Mesh mesh, Material material) where T : InterractibleItem, new() => new(name, o =>
    {
        o.Layer = Layers.Item;
        var area = o.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = PickupRadius;
        area.Center = new Vector3(0f, 0.7f, 0f);
        o.AddComponent<T>();
        var model = o.Engine.CreateObject("Model", o.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        model.AddComponent<SpinItem>();
    });

    /// <summary>The healing pick-up as the valley grows it: a bundle of green herbs tied with twine, a few red berries on top.</summary>
    static Mesh HerbBundle()
    {
        var parts = new List<MeshPart>();
        var leaf = Meshes.Cone(0.07f, 0.55f, 5, flatSides: true);
        Color[] greens = [new(0.28f, 0.62f, 0.22f), new(0.38f, 0.72f, 0.28f), new(0.22f, 0.52f, 0.2f), new(0.46f, 0.74f, 0.3f)];
        // Nine leaves at 40 degree steps close the circle, 9 * 40 = 360; change the count and the
        // step together.
        for (int i = 0; i < 9; i++)
        {
            float a = i * 40f;
            float lean = 14f + (i % 3) * 7f;
            // The right-hand turn applies first: the leaf leans, then swings round to its bearing.
            // The foot is moved out along the same bearing, so the leaves fan outwards.
            var dir = Quat.Euler(0f, a, 0f) * Quat.Euler(lean, 0f, 0f);
            var foot = Vector3.Transform(new Vector3(0f, 0f, 0.04f), Quat.Euler(0f, a, 0f));
            // Height and shade both repeat every four leaves, the lean every three. Leaf 4 stands
            // at 160 degrees, leans 21, has height factor 0.8 and takes the first green.
            parts.Add(MeshPart.At(leaf, foot + new Vector3(0f, -0.3f, 0f), dir, new Vector3(1f, 0.8f + (i % 4) * 0.1f, 1f), greens[i % greens.Length]));
        }
        parts.Add(MeshPart.At(Meshes.Cylinder(0.09f, 0.07f, 10, new Color(0.58f, 0.42f, 0.24f)), new Vector3(0f, -0.12f, 0f)));
        var berry = Meshes.Icosphere(0.045f, 1);
        Vector3[] berries = [new(0.05f, 0.2f, 0.02f), new(-0.04f, 0.22f, -0.03f), new(0f, 0.25f, 0.05f), new(-0.06f, 0.17f, 0.05f)];
        foreach (var b in berries) parts.Add(MeshPart.At(berry, b, tint: new Color(0.86f, 0.12f, 0.16f)));
        return Meshes.Combine("HealthPack", parts);
    }

    /// <summary>
    /// Emission rate is zero, so the particles come from the single burst, which plays on enabling
    /// without a further call. Speeds run from 40% of the given value up to it: splinters with 3
    /// fly at 1.2 to 3. Negative gravity lets dust drift upwards.
    /// </summary>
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
        // Particles grow to 1.6 times their size while the end colour fades them to nothing, so
        // they thin out instead of vanishing abruptly.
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
