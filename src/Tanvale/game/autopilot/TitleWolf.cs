using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// The wolf behind the title's buttons: a body without the player's parts (no health, no bites, no pick-ups, no
/// sounds of its own), roamed by the autopilot through a feed of its own, so the keys that work the menu never
/// steer it and nothing it does reaches the save.
/// </summary>
public class TitleWolf : Component
{
    public AnimalBody body = null!;
    public Autopilot pilot = null!;

    protected override void Frame() => pilot.Roam();
}
