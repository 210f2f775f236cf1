/*
 * Gives catalogue entries for worn items their mesh, mount and material. Dress looks each entry's
 * material name up in Items, takes the mesh from the shared Made cache or runs the item's builder
 * once, and writes the results into the entry. Each builder places coloured parts, made from the
 * shape helpers at the end, and combines them into a single mesh. Left-right pairs are mirrored
 * through a sign on X, and neck items ring the Z axis while head rings are laid flat.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Menu.Customization;

namespace Tanvale.Content;

/// <summary>
/// The worn items of the player's wolf, by the catalogue's material names: low-poly meshes in the space of the head
/// (or the neck) of a wolf with the standard head, coloured per vertex.
/// </summary>
public static class WolfItems
{
    static readonly Color Gold = new(1f, 0.78f, 0.22f), Leather = new(0.62f, 0.13f, 0.12f), Leaf = new(0.28f, 0.6f, 0.25f);

    /// <summary>
    /// Keys match by exact case, so "Collar" would not find "collar". The values hold the builder
    /// methods, not meshes, so an item costs nothing until an entry asks for it.
    /// </summary>
    static readonly Dictionary<string, (Func<Mesh> build, Menu.Customization.Dress.Mount mount)> Items = new(StringComparer.Ordinal)
    {
        ["collar"] = (Collar, Menu.Customization.Dress.Mount.Neck),
        ["bandana"] = (Scarf, Menu.Customization.Dress.Mount.Neck),
        ["wreath"] = (FlowerCrown, Menu.Customization.Dress.Mount.Head),
        ["glasses"] = (Glasses, Menu.Customization.Dress.Mount.Head),
        ["horn"] = (Horn, Menu.Customization.Dress.Mount.Head),
        ["antlers"] = (Antlers, Menu.Customization.Dress.Mount.Head),
        ["crown"] = (Crown, Menu.Customization.Dress.Mount.Head),
    };

    public static IReadOnlyCollection<string> Names => Items.Keys;

    /// <summary>
    /// One mesh per name, shared by the entries that use it across calls to Dress; altering a mesh
    /// through one entry would alter it for the others. Read and written only under MadeLock.
    /// </summary>
    static readonly Dictionary<string, Mesh> Made = new(StringComparer.Ordinal);
    static readonly System.Threading.Lock MadeLock = new();

    /// <summary>Gives every worn item of the catalogue its mesh and material; an unknown name is logged and the entry shows nothing.</summary>
    public static void Dress(CustomizationData data, Log log)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(log);
        foreach (var dress in data.magic)
        {
            // A material already present marks an entry as done, so Dress can be run again on the
            // same catalogue without replacing anything.
            if (!dress.HasMaterial || dress.material != null) continue;
            if (!Items.TryGetValue(dress.materialName!, out var item))
            {
                // The entry's material stays null, so a later Dress call tries it again and
                // repeats the warning.
                log.Warning($"Customisation: no worn item named '{dress.materialName}'; that entry shows nothing.");
                continue;
            }
            // Check, build and store happen under one lock, so two threads cannot build the same
            // item twice. If a builder throws, nothing is stored and the next call tries again.
            lock (MadeLock)
            {
                if (!Made.TryGetValue(dress.materialName!, out var mesh)) Made[dress.materialName!] = mesh = item.build();
                dress.mesh = mesh;
            }
            dress.mount = item.mount;
            // White leaves the colouring to the mesh's vertices. Set last, since it is also the
            // mark that the entry is done.
            dress.material = Material.Colored(Color.White, dress.dressName);
        }
    }

    // ---------- the items ----------

    static Mesh Collar()
    {
        var parts = new List<MeshPart> { new(Torus(0.1f, 0.022f, 16, 6, Leather), Matrix4x4.CreateTranslation(0, 0, 0.12f)) };
        // Brass studs round it and a tag hanging at the throat.
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8f;
            // The ring's outer edge is at 0.1 + 0.022 = 0.122 and a stud's radius is 0.007, so
            // studs centred at 0.12 sit half sunk and stand out by 0.005.
            parts.Add(MeshPart.At(Ball.Value, new Vector3(MathF.Sin(a) * 0.12f, MathF.Cos(a) * 0.12f, 0.12f), null, new Vector3(0.014f), Gold));
        }
        parts.Add(MeshPart.At(Ball.Value, new Vector3(0, -0.15f, 0.125f), null, new Vector3(0.045f, 0.045f, 0.012f), Gold));
        return Meshes.Combine("Collar", parts);
    }

    static Mesh Scarf()
    {
        // The cloth shows as blue: 0.86 in the blue channel against 0.2 in the red.
        var red = new Color(0.2f, 0.45f, 0.86f);
        var parts = new List<MeshPart>
        {
            new(Torus(0.105f, 0.034f, 16, 6, red), Matrix4x4.CreateTranslation(0, 0, 0.1f)),
            // The knotted tip hangs under the throat.
            MeshPart.At(Pyramid.Value, new Vector3(0, -0.12f, 0.12f), Quat.Euler(180, 0, 0), new Vector3(0.16f, 0.14f, 0.035f), red),
        };
        for (int i = 0; i < 6; i++)
        {
            // The extra 0.3 radians, about 17 degrees, keeps a dot from landing at the very top or
            // right above the hanging tip.
            float a = MathF.Tau * i / 6f + 0.3f;
            parts.Add(MeshPart.At(Ball.Value, new Vector3(MathF.Sin(a) * 0.136f, MathF.Cos(a) * 0.136f, 0.1f), null, new Vector3(0.018f), Color.White));
        }
        return Meshes.Combine("Scarf", parts);
    }

    static Mesh FlowerCrown()
    {
        var at = new Vector3(0, 0.118f, -0.045f);
        // Matrices apply left to right: the ring is first turned to lie flat, then moved. Swapped,
        // the turn would swing the offset round as well.
        var parts = new List<MeshPart> { new(Torus(0.085f, 0.012f, 16, 5, Leaf), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(at)) };
        Color[] petals = [new(1f, 0.55f, 0.75f), new(1f, 0.92f, 0.35f), Color.White, new(0.72f, 0.55f, 1f)];
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8f;
            var p = at + new Vector3(MathF.Sin(a) * 0.085f, 0.01f, MathF.Cos(a) * 0.085f);
            // Eight flowers over four colours give two of each, on opposite sides of the ring.
            parts.Add(MeshPart.At(Ball.Value, p, null, new Vector3(0.042f, 0.03f, 0.042f), petals[i % petals.Length]));
            parts.Add(MeshPart.At(Ball.Value, p + new Vector3(0, 0.012f, 0), null, new Vector3(0.016f), new Color(1f, 0.75f, 0.15f)));
            // Flowers are 0.785 radians apart, so a shift of 0.4 puts each leaf about midway
            // between two of them.
            parts.Add(MeshPart.At(Ball.Value, at + new Vector3(MathF.Sin(a + 0.4f) * 0.09f, 0, MathF.Cos(a + 0.4f) * 0.09f), null, new Vector3(0.03f, 0.012f, 0.018f), Leaf));
        }
        return Meshes.Combine("Flower Crown", parts);
    }

    static Mesh Glasses()
    {
        var frame = new Color(0.1f, 0.1f, 0.12f);
        var lens = new Color(0.2f, 0.3f, 0.45f);
        var parts = new List<MeshPart>();
        for (int k = 0; k < 2; k++)
        {
            float side = k == 0 ? 1f : -1f;
            var c = new Vector3(side * 0.078f, 0.036f, 0.078f);
            // Turns each lens about its own centre before moving it out, with opposite signs so
            // both face slightly outwards, by about 20 degrees. Frame and glass share this matrix
            // and stay aligned.
            var turn = Matrix4x4.CreateRotationY(side * 0.35f) * Matrix4x4.CreateTranslation(c);
            parts.Add(new MeshPart(Torus(0.03f, 0.006f, 14, 4, frame), turn));
            parts.Add(new MeshPart(Meshes.Cylinder(0.027f, 0.004f, 12, lens), Matrix4x4.CreateRotationX(MathF.PI / 2) * turn));
            // Arms back to the ears.
            parts.Add(Stick(c + new Vector3(side * 0.028f, 0, -0.01f), new Vector3(side * 0.1f, 0.05f, -0.06f), 0.005f, frame));
        }
        // The bridge: its ends at x of plus and minus 0.05 meet the inner edges of the turned
        // frames, at about 0.078 - 0.028.
        parts.Add(Stick(new Vector3(-0.05f, 0.045f, 0.09f), new Vector3(0.05f, 0.045f, 0.09f), 0.005f, frame));
        return Meshes.Combine("Glasses", parts);
    }

    static Mesh Horn()
    {
        var pearl = new Color(0.98f, 0.94f, 0.8f);
        var root = new Vector3(0, 0.105f, 0.035f);
        var tilt = Quat.Euler(38, 0, 0);
        var parts = new List<MeshPart> { MeshPart.At(Meshes.Cone(0.5f, 1f, 8, null, true), root, tilt, new Vector3(0.055f, 0.22f, 0.055f), pearl) };
        // A twist of gold rings up the horn.
        for (int i = 0; i < 3; i++)
        {
            // The fraction of the horn's 0.22 length: 0.15, 0.37 and 0.59.
            float t = 0.15f + i * 0.22f;
            var p = root + Vector3.Transform(new Vector3(0, 0.22f * t, 0), tilt);
            // The ring shrinks with the horn's taper, and the added 0.004 keeps it just outside
            // the surface: about 0.025 at the lowest ring, 0.014 at the highest. It is laid flat,
            // tilted with the horn, then moved into place, in that order.
            parts.Add(new MeshPart(Torus(0.025f * (1f - t) + 0.004f, 0.004f, 10, 4, Gold), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(p)));
        }
        return Meshes.Combine("Horn", parts);
    }

    static Mesh Antlers()
    {
        var bone = new Color(0.58f, 0.45f, 0.32f);
        var tips = new Color(0.86f, 0.8f, 0.66f);
        var parts = new List<MeshPart>();
        for (int k = 0; k < 2; k++)
        {
            float s = k == 0 ? 1f : -1f;
            var root = new Vector3(s * 0.045f, 0.105f, -0.05f);
            // Each joint is an offset from the one before, so moving the root carries the whole
            // antler along.
            var mid = root + new Vector3(s * 0.07f, 0.1f, -0.05f);
            var top = mid + new Vector3(s * 0.04f, 0.11f, -0.03f);
            parts.Add(Stick(root, mid, 0.014f, bone));
            parts.Add(Stick(mid, top, 0.011f, bone));
            parts.Add(Stick(mid, mid + new Vector3(s * 0.015f, 0.06f, 0.07f), 0.008f, tips));
            parts.Add(Stick(top, top + new Vector3(s * 0.05f, 0.05f, 0.03f), 0.007f, tips));
            parts.Add(Stick(top, top + new Vector3(-s * 0.01f, 0.06f, 0.04f), 0.007f, tips));
            // A low tine that starts 35% of the way up the first beam; both ends repeat that point
            // so the tine stays attached if the beam moves.
            parts.Add(Stick(root + (mid - root) * 0.35f, root + (mid - root) * 0.35f + new Vector3(s * 0.01f, 0.03f, 0.06f), 0.008f, tips));
        }
        return Meshes.Combine("Antlers", parts);
    }

    static Mesh Crown()
    {
        var at = new Vector3(0, 0.105f, -0.045f);
        var parts = new List<MeshPart> { MeshPart.At(Meshes.Frustum("Band", 0.062f, 0.07f, 0f, 0.045f, 14, null, true), at, null, null, Gold) };
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f;
            // Height 0.045 and radius 0.068 match the top of the band, just inside its 0.07 edge,
            // so the points stand on the rim.
            var rim = at + new Vector3(MathF.Sin(a) * 0.068f, 0.045f, MathF.Cos(a) * 0.068f);
            parts.Add(MeshPart.At(Meshes.Cone(0.5f, 1f, 4, null, true), rim, null, new Vector3(0.028f, 0.045f, 0.028f), Gold));
            parts.Add(MeshPart.At(Ball.Value, rim + new Vector3(0, 0.048f, 0), null, new Vector3(0.012f), Gold));
            // Gems set into the band.
            var gem = at + new Vector3(MathF.Sin(a + 0.5f) * 0.072f, 0.022f, MathF.Cos(a + 0.5f) * 0.072f);
            // Turned by 0.5 radians, roughly half the step between points, so gems sit in the
            // gaps; even and odd indices alternate red and blue, three of each.
            parts.Add(MeshPart.At(Ball.Value, gem, null, new Vector3(0.016f), i % 2 == 0 ? new Color(0.85f, 0.1f, 0.2f) : new Color(0.15f, 0.4f, 0.95f)));
        }
        return Meshes.Combine("Crown", parts);
    }

    // ---------- shapes ----------

    static readonly Lazy<Mesh> Ball = new(() => Meshes.Sphere(0.5f, 8, 6));
    /// <summary>
    /// Like the other shared shapes, made on first use and about one unit across, so a part's scale
    /// reads as its full width, not its radius.
    /// </summary>
    static readonly Lazy<Mesh> Pyramid = new(() => Meshes.Cone(0.5f, 1f, 4, null, true));
    /// <summary>
    /// Runs from 0 to 1 along Y and narrows from 0.5 to 0.35, so a stick's far end has 70% of its
    /// starting radius.
    /// </summary>
    static readonly Lazy<Mesh> StickMesh = new(() => Meshes.Frustum("Stick", 0.5f, 0.35f, 0f, 1f, 6, null, true));

    /// <summary>A tapered stick from a point to a point.</summary>
    static MeshPart Stick(Vector3 from, Vector3 to, float radius, Color colour)
    {
        var d = to - from;
        float len = d.Length();
        // Two equal points would mean dividing by zero; up is used instead, and the zero length
        // flattens the stick.
        var dir = len > 1e-6f ? d / len : Vector3.UnitY;
        var rot = Quat.FromToRotation(Vector3.UnitY, dir);
        // Doubled because the shared mesh has a radius of 0.5: a radius of 0.014 gives a scale of
        // 0.028, and 0.014 again at the starting end.
        return MeshPart.At(StickMesh.Value, from, rot, new Vector3(radius * 2f, len, radius * 2f), colour);
    }

    /// <summary>A ring round the Z axis in the XY plane.</summary>
    static Mesh Torus(float major, float minor, int segments, int sides, Color colour)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Color>();
        var idx = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var centre = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * major;
            // Needs a major radius above zero; a zero vector cannot be normalised.
            var outward = Vector3.Normalize(centre);
            for (int j = 0; j < sides; j++)
            {
                float b = MathF.Tau * j / sides;
                // At b = 0 the normal points away from the ring's middle, and a quarter turn later
                // along +Z, so the sides run round the tube in a fixed direction that the
                // triangles below rely on.
                var normal = outward * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
                v.Add(centre + normal * minor);
                n.Add(normal);
                c.Add(colour);
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                // Vertex (i, j) is stored at i * sides + j, and the remainders join the last
                // segment and side to the first. With 16 by 6, the last quad has a = 95, b = 5, a2
                // = 90 and b2 = 0.
                int a = i * sides + j, b = ((i + 1) % segments) * sides + j, a2 = i * sides + (j + 1) % sides, b2 = ((i + 1) % segments) * sides + (j + 1) % sides;
                // Two triangles share the diagonal a to b2, both wound counter-clockwise seen from
                // outside, in line with the normals; reversing the order would turn the surface
                // inside out.
                idx.AddRange([a, b, b2, a, b2, a2]);
            }
        return Mesh.Create("Torus", v.ToArray(), idx.ToArray(), n.ToArray(), c.ToArray());
    }
}
