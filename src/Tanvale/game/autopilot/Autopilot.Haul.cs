using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>The autopilot's planting: it walks onto the patch and presses the plant button, a few steps apart each time.</summary>
public sealed partial class Autopilot
{
    const float PlantStepRadius = 2.4f;
    int _plantSpot;

    /// <summary>True when the level has a plant button and the autopilot is busy with it.</summary>
    bool PlayPlanting(QuestController quests, Vector3 me, double now)
    {
        foreach (var o in quests.instantiatedQuestObjects)
        {
            if (o.IsDestroyed) continue;
            foreach (var shower in o.GetComponentsInChildren<QuestOnTriggerActivateObject>())
            {
                if (shower.canvas is not { IsDestroyed: false } canvas) continue;
                var center = shower.Transform.Position;
                float a = _plantSpot * 1.1f;
                var spot = center + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * PlantStepRadius;
                bool there = Vec3.FlatDistance(me, spot) < 0.9f;
                if (there && canvas.button is { } button && button.SceneObject.ActiveInHierarchy && button.IsInteractable() && now >= _nextClick)
                {
                    Activity = "planting";
                    _steer = Vector3.Zero;
                    _clicking = button;
                    _clickPhase = 0;
                    _nextClick = now + 1.0;
                    _plantSpot++;
                    return true;
                }
                Activity = "to the planting patch";
                if (there) _steer = Vector3.Zero;
                else Route(me, spot, now);
                _run = Vec3.FlatDistance(me, spot) > 8f;
                return true;
            }
        }
        return false;
    }
}
