/*
 * Enabling saves the position of the "Swim" and "Swim Sprint" speeds and overwrites both;
 * disabling writes the saved values back to the same body.
 */
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>While enabled, sets the player's two swim speeds to a fixed movement value; gives them back when disabled.</summary>
public class SwimModifier : Component
{
    const float SwimValue = 3.3f;

    public float initialSpeed;
    public float initialSpeedSprint;

    /// <summary>
    /// Held from enable to disable, so the values return to the body they came from even if
    /// GameState has another player by then.
    /// </summary>
    AnimalBody? _body;

    protected override void OnEnabled()
    {
        _body = GameState.instance?.player?.GetComponent<AnimalBody>();
        var set = _body?.GetSpeedSet(AnimalBody.SwimSet);
        if (set == null) return;
        if (set["Swim"] is { } swim) { initialSpeed = swim.Position; swim.Position = SwimValue; }
        if (set["Swim Sprint"] is { } sprint) { initialSpeedSprint = sprint.Position; sprint.Position = SwimValue; }
    }

    protected override void OnDisabled()
    {
        var set = _body?.GetSpeedSet(AnimalBody.SwimSet);
        _body = null;
        if (set == null) return;
        if (set["Swim"] is { } swim) swim.Position = initialSpeed;
        if (set["Swim Sprint"] is { } sprint) sprint.Position = initialSpeedSprint;
    }
}
