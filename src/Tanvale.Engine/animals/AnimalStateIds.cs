namespace Tanvale.Engine;

/// <summary>The states every animal body has, by <see cref="AnimalState.ID"/> (the animation graph reads these numbers).</summary>
public static class AnimalStateIds
{
    public const int Idle = 0, Locomotion = 1, Jump = 2, Fall = 3, Swim = 4, Death = 5;
}
