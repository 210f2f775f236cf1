/*
 * Swaps the movement values of the player's named speeds on enable and restores them on disable.
 * OnEnabled walks the ground set and then the swim set, saving each known speed in its own field
 * before overwriting it. OnDisabled makes the same two passes in reverse effect, on the body kept
 * in _body.
 */
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>While enabled, forces one movement value on every ground and swim speed of the player; gives them back when disabled.</summary>
public class WalkModifier : Component
{
    /// <summary>
    /// Read only in OnEnabled, so a change made while the modifier is active shows at the next
    /// enable.
    /// </summary>
    public float modificationRate = 2.2f;
    public float walkSpeedInitial;
    public float trotSpeedInitial;
    public float runSpeedInitial;
    public float swimSpeedInitial;
    public float swimSpeedSprintInitial;

    AnimalBody? _body;

    protected override void OnEnabled()
    {
        _body = GameState.instance?.player?.GetComponent<AnimalBody>();
        if (_body == null) return;
        foreach (var s in _body.GetSpeedSet(AnimalBody.GroundSet)?.Speeds ?? [])
        {
            switch (s.Name)
            {
                // The save must come before the overwrite: a Walk position of 1 is stored as 1,
                // becomes 2.2, and returns to 1 on disable.
                case "Walk": walkSpeedInitial = s.Position; s.Position = modificationRate; break;
                case "Trot": trotSpeedInitial = s.Position; s.Position = modificationRate; break;
                case "Run": runSpeedInitial = s.Position; s.Position = modificationRate; break;
            }
        }
        foreach (var s in _body.GetSpeedSet(AnimalBody.SwimSet)?.Speeds ?? [])
        {
            switch (s.Name)
            {
                case "Swim": swimSpeedInitial = s.Position; s.Position = modificationRate; break;
                case "Swim Sprint": swimSpeedSprintInitial = s.Position; s.Position = modificationRate; break;
            }
        }
    }

    protected override void OnDisabled()
    {
        if (_body == null) return;
        foreach (var s in _body.GetSpeedSet(AnimalBody.GroundSet)?.Speeds ?? [])
        {
            // These names must match the cases in OnEnabled, or a speed would keep the forced
            // value.
            switch (s.Name)
            {
                case "Walk": s.Position = walkSpeedInitial; break;
                case "Trot": s.Position = trotSpeedInitial; break;
                case "Run": s.Position = runSpeedInitial; break;
            }
        }
        foreach (var s in _body.GetSpeedSet(AnimalBody.SwimSet)?.Speeds ?? [])
        {
            switch (s.Name)
            {
                case "Swim": s.Position = swimSpeedInitial; break;
                case "Swim Sprint": s.Position = swimSpeedSprintInitial; break;
            }
        }
        _body = null;
    }
}
