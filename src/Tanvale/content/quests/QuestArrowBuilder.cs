using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Content.Quests;

/// <summary>The quest arrow: a golden 3D arrow floating just ahead of the wolf, hidden until a level gives it targets.</summary>
public static class QuestArrowBuilder
{
    public static QuestArrow Build(EngineRuntime engine, Transform player)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var holder = engine.CreateObject("Quest Arrow");
        var follow = holder.AddComponent<QuestArrowFollow>();
        follow.player = player;
        var arrow = engine.CreateObject("Arrow", holder.Transform);
        var r = arrow.AddComponent<MeshRenderer>();
        r.Mesh = ArrowMesh(new Color(0.85f, 0.32f, 0.08f), new Color(1f, 0.93f, 0.5f), new Color(0.62f, 0.36f, 0.08f));
        r.SharedMaterial = new Material("QuestArrow") { Color = Color.White, Emission = new Color(0.3f, 0.2f, 0.04f), ReceiveShadows = false, Fog = false };
        r.CastShadows = false;
        // Big enough to read when seen from behind, lying almost along the view.
        arrow.Transform.LocalScale = new Vector3(1.25f);
        arrow.AddComponent<QuestArrowNudge>();
        arrow.SetActive(false);
        var quest = holder.AddComponent<QuestArrow>();
        quest.arrowTransform = arrow.Transform;
        Layers.Mark(holder);
        return quest;
    }

    /// <summary>
    /// An arrow pointing along +Z (the way a look rotation points), with a ridge along its back so its two top faces
    /// catch the light differently, and coloured from a dark tail to a bright head: seen end-on from behind, the
    /// bright wide end is always the way to go.
    /// </summary>
    public static Mesh ArrowMesh(Color tail, Color head, Color side)
    {
        // Half outline (x >= 0), tail to tip; the other half mirrors it.
        Vector2[] half = [new(0.12f, -0.55f), new(0.12f, 0.12f), new(0.36f, 0.12f), new(0f, 0.85f)];
        const float ridge = 0.16f, edge = 0.05f, bottom = -0.06f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var idx = new List<int>();
        Color Along(float z) => Color.Lerp(tail, head, Mathf.Clamp01((z + 0.55f) / 1.1f));
        void Tri(Vector3 a, Vector3 b, Vector3 d, Color ca, Color cb, Color cd)
        {
            var cross = Vector3.Cross(b - a, d - a);
            if (cross.LengthSquared() < 1e-10f) return; // where the head's faces meet at its tip
            var normal = Vector3.Normalize(cross);
            int i = v.Count;
            v.AddRange([a, b, d]);
            n.AddRange([normal, normal, normal]);
            c.AddRange([ca, cb, cd]);
            idx.AddRange([i, i + 1, i + 2]);
        }
        void Quad(Vector3 a, Vector3 b, Vector3 d, Vector3 e, Color ca, Color cb, Color cd, Color ce)
        {
            Tri(a, b, d, ca, cb, cd);
            Tri(a, d, e, ca, cd, ce);
        }
        Vector3 Top(Vector2 p, float sign) => new(p.X * sign, p.X == 0f ? ridge : edge, p.Y);
        Vector3 Ridge(float z) => new(0f, ridge, z);
        Vector3 Low(Vector2 p, float sign) => new(p.X * sign, bottom, p.Y);
        foreach (float sign in new[] { 1f, -1f })
        {
            // Top: the shaft's face from the ridge down to its edge, then the head's face.
            var faces = new (Vector3 A, Vector3 B, Vector3 C, Vector3 D)[]
            {
                (Ridge(half[0].Y), Top(half[0], sign), Top(half[1], sign), Ridge(half[1].Y)),
                (Ridge(half[1].Y), Top(half[2], sign), Top(half[3], sign), Ridge(half[3].Y)),
            };
            foreach (var f in faces)
            {
                if (sign > 0) Quad(f.A, f.D, f.C, f.B, Along(f.A.Z), Along(f.D.Z), Along(f.C.Z), Along(f.B.Z));
                else Quad(f.A, f.B, f.C, f.D, Along(f.A.Z), Along(f.B.Z), Along(f.C.Z), Along(f.D.Z));
            }
            // The shoulder of the head under the shaft's edge.
            if (sign < 0) Tri(Ridge(half[1].Y), Top(half[1], sign), Top(half[2], sign), Along(half[1].Y), Along(half[1].Y), Along(half[2].Y));
            else Tri(Ridge(half[1].Y), Top(half[2], sign), Top(half[1], sign), Along(half[1].Y), Along(half[2].Y), Along(half[1].Y));
            // Sides, darker, down to the flat bottom.
            for (int i = 0; i + 1 < half.Length; i++)
            {
                var a = half[i]; var b = half[i + 1];
                if (sign < 0) Quad(Low(a, sign), Low(b, sign), Top(b, sign), Top(a, sign), side, side, side, side);
                else Quad(Low(a, sign), Top(a, sign), Top(b, sign), Low(b, sign), side, side, side, side);
            }
            // Bottom.
            var bt = Color.Lerp(side, Color.Black, 0.3f);
            if (sign < 0)
            {
                Quad(new(0f, bottom, half[0].Y), new(0f, bottom, half[1].Y), Low(half[1], sign), Low(half[0], sign), bt, bt, bt, bt);
                Tri(new(0f, bottom, half[1].Y), Low(half[3], sign), Low(half[2], sign), bt, bt, bt);
            }
            else
            {
                Quad(new(0f, bottom, half[0].Y), Low(half[0], sign), Low(half[1], sign), new(0f, bottom, half[1].Y), bt, bt, bt, bt);
                Tri(new(0f, bottom, half[1].Y), Low(half[2], sign), Low(half[3], sign), bt, bt, bt);
            }
        }
        // The tail's end: a darker cap across the shaft.
        var t = Color.Lerp(tail, Color.Black, 0.25f);
        Tri(Low(half[0], 1f), Low(half[0], -1f), Top(half[0], -1f), t, t, t);
        Tri(Low(half[0], 1f), Top(half[0], -1f), Ridge(half[0].Y), t, t, t);
        Tri(Low(half[0], 1f), Ridge(half[0].Y), Top(half[0], 1f), t, t, t);
        return Mesh.Create("QuestArrow", v.ToArray(), idx.ToArray(), n.ToArray(), c.ToArray());
    }
}
