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
        var gold = new Color(1f, 0.78f, 0.2f);
        var r = arrow.AddComponent<MeshRenderer>();
        r.Mesh = ArrowMesh(gold, new Color(1f, 0.9f, 0.45f));
        r.SharedMaterial = new Material("QuestArrow") { Color = Color.White, Emission = new Color(0.35f, 0.24f, 0.04f), ReceiveShadows = false, DoubleSided = true };
        r.CastShadows = false;
        // Big enough to read when seen from behind, lying almost along the view.
        arrow.Transform.LocalScale = new Vector3(1.25f);
        arrow.SetActive(false);
        var quest = holder.AddComponent<QuestArrow>();
        quest.arrowTransform = arrow.Transform;
        Layers.Mark(holder);
        return quest;
    }

    /// <summary>A flat arrow pointing along +Z (the way a look rotation points): a shaft and a head, a little thick, lighter on top.</summary>
    public static Mesh ArrowMesh(Color side, Color top)
    {
        Vector2[] outline = [new(-0.1f, -0.5f), new(0.1f, -0.5f), new(0.1f, 0.15f), new(0.32f, 0.15f), new(0f, 0.8f), new(-0.32f, 0.15f), new(-0.1f, 0.15f)];
        int[][] caps = [[0, 1, 2], [0, 2, 6], [5, 3, 4]];
        const float half = 0.07f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var idx = new List<int>();
        foreach (float y in new[] { half, -half })
            foreach (var tri in caps)
            {
                int b = v.Count;
                foreach (int k in y > 0 ? tri : tri.Reverse())
                {
                    v.Add(new Vector3(outline[k].X, y, outline[k].Y));
                    n.Add(new Vector3(0f, MathF.Sign(y), 0f));
                    c.Add(y > 0 ? top : side);
                }
                idx.AddRange([b, b + 1, b + 2]);
            }
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var d = outline[(i + 1) % outline.Length];
            var normal = Vector3.Normalize(new Vector3(d.Y - a.Y, 0f, -(d.X - a.X)));
            int b = v.Count;
            v.AddRange([new(a.X, half, a.Y), new(d.X, half, d.Y), new(d.X, -half, d.Y), new(a.X, -half, a.Y)]);
            n.AddRange([normal, normal, normal, normal]);
            c.AddRange([side, side, side, side]);
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        return Mesh.Create("QuestArrow", v.ToArray(), idx.ToArray(), n.ToArray(), c.ToArray());
    }
}
