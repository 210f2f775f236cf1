using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>A score source that always answers 0; the running total lives in the hub.</summary>
public class ScoreCounter : Component
{
    public int GetCurrentScores() => 0;
}
