using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tanvale.Engine;

/// <summary>
/// Solid ground over a height field (in world coordinates; the object's transform is not applied).
/// Bodies collide with a coarser triangle mesh of it so building stays quick; ray casts and overlap
/// queries read the height field itself. Never a trigger.
/// </summary>
public sealed class TerrainCollider : Collider
{
    TerrainData? _data;
    int _maxSamples = 97;

    /// <summary>The field; when null, the <see cref="Terrain"/> on this object, else the scene's terrain.</summary>
    public TerrainData? Data { get => _data; set { _data = value; ShapeChanged(); } }

    /// <summary>Vertices per side of the collision mesh (2..513, at most the field's samples); the field is resampled evenly.</summary>
    public int MaxCollisionSamples { get => _maxSamples; set { _maxSamples = Math.Clamp(value, 2, 513); ShapeChanged(); } }

    /// <summary>
    /// Makes the collision mesh only once the world has a body that physics moves: until then nothing can touch
    /// it (queries read the height field), so a scene without such bodies, a title screen, never pays for it.
    /// Read when the collider joins the world.
    /// </summary>
    public bool BuildOnDemand { get; set; }

    /// <summary>The field in use (after falling back to the object's or the scene's terrain).</summary>
    public TerrainData? ResolvedData => _data ?? GetComponent<Terrain>()?.Data ?? (World ?? Engine.Physics).Terrain;

    /// <summary>Milliseconds the last collision build took.</summary>
    public double BuildMilliseconds { get; internal set; }

    internal TerrainData? BuiltData;
    internal override bool CanBeTrigger => false;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    internal override Bounds ComputeBounds() => ResolvedData?.Bounds ?? new Bounds(Transform.Position, Transform.Position);

    /// <summary>Builds (and drops) the collision shapes for a field; for measuring the build cost.</summary>
    public static int BuildCollisionMesh(TerrainData data, int maxSamples) => BuildMesh(data, maxSamples).Count;

    /// <summary>Triangle shapes of a down-sampled grid; winding gives upward faces.</summary>
    internal static List<RigidBodyShape> BuildMesh(TerrainData data, int maxSamples)
    {
        int m = Math.Clamp(maxSamples, 2, data.SamplesPerSide);
        float spacing = data.Size / (m - 1);
        var verts = new Jitter2.LinearMath.JVector[m * m];
        for (int z = 0; z < m; z++)
            for (int x = 0; x < m; x++)
            {
                float wx = data.Origin.X + x * spacing, wz = data.Origin.Y + z * spacing;
                verts[z * m + x] = new Jitter2.LinearMath.JVector(wx, data.HeightAt(wx, wz), wz);
            }
        var idx = new int[(m - 1) * (m - 1) * 6];
        int k = 0;
        for (int z = 0; z < m - 1; z++)
            for (int x = 0; x < m - 1; x++)
            {
                int a = z * m + x, b = a + 1, c = a + m, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        var mesh = new TriangleMesh(verts, idx, true);
        return TriangleShape.CreateAllShapes(mesh).Cast<RigidBodyShape>().ToList();
    }
}
