using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// The autopilot's escort levels: it leads the companion at a walk, waits for it when it falls behind and goes for
/// the hunters that come near either of them, so the companion joins the fight.
/// </summary>
public sealed partial class Autopilot
{
    const float EscortWaitDistance = 9f, EscortGuardRange = 18f;

    static QuestBotFollower? Companion(QuestController quests)
    {
        foreach (var o in quests.instantiatedQuestObjects)
        {
            if (o.IsDestroyed) continue;
            if (o.GetComponentInChildren<QuestBotFollower>() is { } f) return f;
        }
        return null;
    }

    bool PlayEscort(QuestController quests, QuestBotFollower pup, Vector3 me, float health01, double now)
    {
        var at = pup.Transform.Position;
        // A hunter close to the pup or to the wolf: bite it, and the pup bites with it.
        AnimalBotBase? hunter = null;
        float bestSqr = EscortGuardRange * EscortGuardRange;
        foreach (var o in quests.instantiatedQuestObjects)
        {
            if (o.IsDestroyed) continue;
            foreach (var h in o.GetComponentsInChildren<QuestEscortHunter>())
            {
                var bot = h.GetComponent<AnimalBotBase>();
                if (bot == null || bot.IsDead || !bot.SceneObject.ActiveInHierarchy) continue;
                float d = MathF.Min(Vector3.DistanceSquared(me, bot.Transform.Position), Vector3.DistanceSquared(at, bot.Transform.Position));
                if (d < bestSqr) { bestSqr = d; hunter = bot; }
            }
        }
        if (hunter != null && health01 > 0.25f)
        {
            Hunt(hunter, me, now);
            Activity = "guarding the companion";
            return true;
        }
        if (Vec3.FlatDistance(me, at) > EscortWaitDistance)
        {
            Activity = "waiting for the companion";
            if (Vec3.FlatDistance(me, at) > EscortWaitDistance * 2f) Route(me, at, now);
            else _steer = Vector3.Zero;
            return true;
        }
        // At a walk, so the companion keeps up.
        if (!FollowArrow(quests, me, now, "leading the companion")) return false;
        _run = false;
        return true;
    }
}
