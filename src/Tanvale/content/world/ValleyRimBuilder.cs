using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Content.World;

/// <summary>
/// The valley's edge: a ring of low-poly mountains standing on the rising rim of the terrain and beyond it, so the
/// view ends in peaks instead of the ground's cut edge, and a wall the wolf cannot pass just inside them. One mesh
/// per side keeps it to a handful of draw calls and a few thousand triangles.
/// </summary>
public static class ValleyRimBuilder
{
    static readonly Color Rock = new(0.44f, 0.42f, 0.4f);
    static readonly Color DarkRock = new(0.33f, 0.32f, 0.31f);
    static readonly Color Forest = new(0.17f, 0.3f, 0.19f);
    static readonly Color Snow = new(0.93f, 0.94f, 0.96f);

    /// <summary>How far inside the ground's edge the wall stands.</summary>
    public const float WallInset = 18f;

    // A peak is stretched along one axis by up to this much.
    const float MaxStretch = 1.3f;

    public static SceneObject Build(EngineRuntime engine, Transform parent, float worldSize, float baseHeight, int seed)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject("Valley Rim", parent);
        var rnd = new System.Random(seed);
        float half = worldSize * 0.5f;
        var material = Material.Colored(Color.White, "Valley Rim");
        for (int side = 0; side < 4; side++)
        {
            var parts = new List<MeshPart>();
            // Peaks along the side, from corner to corner, in two staggered rows: a near one on the rim and a taller one behind.
            for (int row = 0; row < 2; row++)
            {
                int count = row == 0 ? 11 : 8;
                for (int i = 0; i <= count; i++)
                {
                    float along = -half - 40f + (worldSize + 80f) * (i + (row == 0 ? 0f : 0.5f)) / count;
                    float outward = half + (row == 0 ? 35f : 95f) + (float)rnd.NextDouble() * 25f;
                    float height = (row == 0 ? 45f : 85f) + (float)rnd.NextDouble() * (row == 0 ? 35f : 60f);
                    float radius = height * (0.9f + (float)rnd.NextDouble() * 0.35f);
                    // A foot reaching past the wall would stand in the valley with nothing solid in it: the wolf and the
                    // camera would walk into the mountain.
                    radius = MathF.Min(radius, (outward - (half - WallInset) - 2f) / MaxStretch);
                    var at2 = side switch
                    {
                        0 => new Vector2(along, outward),
                        1 => new Vector2(outward, -along),
                        2 => new Vector2(-along, -outward),
                        _ => new Vector2(-outward, along),
                    };
                    parts.AddRange(Peak(new Vector3(at2.X, baseHeight - 10f, at2.Y), radius, height, rnd, snowy: row == 1 || height > 70f));
                }
            }
            var mesh = Meshes.Combine("Rim " + side, parts);
            var o = engine.CreateObject("Rim " + side, root.Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }

        // Walls just inside the rim: the wolf and the camera stop where the ground starts climbing steeply.
        float wallAt = half - WallInset;
        for (int side = 0; side < 4; side++)
        {
            var wall = engine.CreateObject("Rim Wall " + side, root.Transform);
            wall.Layer = Layers.Ground;
            var box = wall.AddComponent<BoxCollider>();
            bool alongX = side % 2 == 0;
            float sign = side < 2 ? 1f : -1f;
            box.Size = alongX ? new Vector3(worldSize, 400f, 4f) : new Vector3(4f, 400f, worldSize);
            wall.Transform.Position = alongX ? new Vector3(0, 100f, sign * (wallAt + 2f)) : new Vector3(sign * (wallAt + 2f), 100f, 0);
        }
        return root;
    }

    /// <summary>A jagged cone: a forested foot, grey rock above, snow on the tallest; every ring's points pushed in or out a little.</summary>
    static IEnumerable<MeshPart> Peak(Vector3 foot, float radius, float height, System.Random rnd, bool snowy)
    {
        const int Sides = 7;
        float yaw = (float)rnd.NextDouble() * 360f;
        var rot = Quat.Euler(0f, yaw, 0f);
        var scale = new Vector3(1f + (float)rnd.NextDouble() * (MaxStretch - 1f), 1f, 1f);
        float snowLine = snowy ? 0.72f : 1.01f;
        yield return MeshPart.At(Meshes.Frustum("Foot", radius, radius * 0.62f, 0f, height * 0.3f, Sides, Forest, flatSides: true), foot, rot, scale);
        yield return MeshPart.At(Meshes.Frustum("Rock", radius * 0.62f, radius * 0.2f, height * 0.3f, height * snowLine * 0.98f, Sides, (rnd.Next(2) == 0 ? Rock : DarkRock), flatSides: true), foot, rot, scale);
        if (snowy)
            yield return MeshPart.At(Meshes.Cone(radius * 0.2f * (1f - 0.02f), height * (1f - snowLine * 0.98f), Sides, Snow, flatSides: true), foot + new Vector3(0, height * snowLine * 0.98f, 0), rot, scale);
        else
            yield return MeshPart.At(Meshes.Cone(radius * 0.2f, height * 0.02f + 1f, Sides, Rock, flatSides: true), foot + new Vector3(0, height * 0.98f, 0), rot, scale);
    }
}
