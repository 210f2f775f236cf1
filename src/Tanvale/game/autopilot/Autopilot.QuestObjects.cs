/*
 * Picks the nearest active item among the level's spawned quest objects and sets the steering
 * towards it: through Route from afar, straight on at close range when the item is to be knocked.
 * Planting gets the first say, and the quest arrow leads when no item qualifies.
 */
using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>The autopilot's item levels: it walks into the items to pick and charges through the ones to knock away.</summary>
public sealed partial class Autopilot
{
    bool PlayItems(QuestController quests, Vector3 me, double now)
    {
        if (PlayPlanting(quests, me, now)) return true;
        Vector3? best = null;
        bool knock = false;
        float bestSqr = float.MaxValue;
        foreach (var o in quests.instantiatedQuestObjects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.GetComponentsInChildren<QuestCollectItem>())
                Consider(c.SceneObject, false);
            foreach (var d in o.GetComponentsInChildren<QuestDestroyItem>())
                if (!d.destroyed) Consider(d.SceneObject, true);
        }
        if (best is not { } to) return FollowArrow(quests, me, now, "quest items");
        if (knock && Vec3.FlatDistance(me, to) < 5f)
        {
            // Aim past it, so the wolf runs through rather than stopping short.
            to += Vec3.SafeNormalize(Vec3.Flat(to - me)) * 2.5f;
            Activity = "knocking a quest item";
            _steer = Vec3.SafeNormalize(Vec3.Flat(to - me));
            // Route is bypassed in this branch, so the stuck check is made here, after the
            // steering it reads is set.
            StuckCheck(me, now);
        }
        else
        {
            Activity = knock ? "to a quest item to knock" : "picking quest items";
            Route(me, to, now);
        }
        _run = true;
        return true;

        // Updates best, bestSqr and knock together, so the kind matches the chosen item; on equal
        // distance the earlier one stays.
        void Consider(SceneObject item, bool isKnock)
        {
            if (!item.ActiveInHierarchy) return;
            float d = Vector3.DistanceSquared(me, item.Transform.Position);
            if (d < bestSqr) { bestSqr = d; best = item.Transform.Position; knock = isKnock; }
        }
    }
}
