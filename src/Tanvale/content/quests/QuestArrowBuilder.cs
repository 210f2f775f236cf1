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
        // Built along +Z, the way a look rotation points.
        r.Mesh = Meshes.Combine("QuestArrow",
            MeshPart.At(Meshes.Box(new Vector3(0.18f, 0.1f, 0.75f), gold), new Vector3(0f, 0f, -0.1f)),
            MeshPart.At(Meshes.Cone(0.3f, 0.5f, 4, new Color(1f, 0.86f, 0.32f), flatSides: true), new Vector3(0f, 0f, 0.5f), Quat.Euler(90f, 0f, 45f), new Vector3(1f, 1f, 0.38f)));
        r.SharedMaterial = new Material("QuestArrow") { Color = Color.White, Emission = new Color(0.55f, 0.38f, 0.06f), ReceiveShadows = false };
        r.CastShadows = false;
        arrow.SetActive(false);
        var quest = holder.AddComponent<QuestArrow>();
        quest.arrowTransform = arrow.Transform;
        return quest;
    }
}
