using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>On a level template: the player walking in wins the level at once, whatever its goal.</summary>
public class QuestFinish : Component
{
    protected override void TriggerEntered(Collider other)
    {
        if (QuestTrigger.IsPlayer(other)) GameState.instance?.LevelFinished();
    }
}

/// <summary>On a level template: the player walking in reports a point reached (reach-point and race goals).</summary>
public class QuestPointReached : Component
{
    protected override void TriggerEntered(Collider other)
    {
        if (QuestTrigger.IsPlayer(other)) GameState.instance?.PlayerReachedPoint();
    }
}

/// <summary>On an animal a level template places: gives it the population's spawner for its pop-ups and its leaving.</summary>
public class QuestSpawnerSearcher : Component
{
    protected override void OnEnabled()
    {
        var bot = GetComponent<AnimalBotBase>();
        if (bot != null) bot.spawner = Engine.Find<BotController>();
    }
}

/// <summary>Marks the object of a level template that holds its targets.</summary>
public class SceneLevelTargets : Component
{
}

static class QuestTrigger
{
    public static bool IsPlayer(Collider? other) => other != null && other.SceneObject.Tag.Contains(QuestGiver.PLAYER_TAG, StringComparison.Ordinal);
}
