using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Skills;

namespace Tanvale.Game;

/// <summary>
/// Keeps one consort candidate near the player while the player has no consort, and nothing once it has one.
/// Also places the saved family when the scene starts.
/// </summary>
public class LevelDependentSpawner : Spawner
{
    public string consortName = "";
    public string[] botNames = [];
    public SkillData? skillData;

    protected override void FirstFrame()
    {
        skillData = GameData.Instance?.skillData;
        if (skillData != null)
        {
            skillData.characters.Added += ChangeBots;
            skillData.characters.Removed += ChangeBots;
        }
        ChangeBots();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (skillData != null)
        {
            skillData.characters.Added -= ChangeBots;
            skillData.characters.Removed -= ChangeBots;
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Enabled again after a disable: listen again (the first frame subscribes the first time).
        if (skillData != null)
        {
            skillData.characters.Added -= ChangeBots;
            skillData.characters.Removed -= ChangeBots;
            skillData.characters.Added += ChangeBots;
            skillData.characters.Removed += ChangeBots;
        }
    }

    public void ChangeBots()
    {
        if (skillData == null || skillData.HasNoCosort)
        {
            botNames = [consortName];
            maxObjectCount = 1;
        }
        else
        {
            botNames = [];
            maxObjectCount = 0;
        }
    }

    protected override string? NextName() => botNames.Length == 0 ? null : botNames[Engine.Random.Range(0, botNames.Length)];

    protected override void Spawn(string name)
    {
        if (FindPositionForSpawn(name) is not Vector3 at) return;
        var bot = Place(name, at, list: true);
        if (bot == null) return;
        NewBotSpawned(bot);
        PutAt(bot, at);
        bot.spawner = this;
    }

    /// <summary>Places the family consort.</summary>
    public SceneObject? Spawn(Vector3 position, string name)
    {
        var bot = Place(name, position, list: true);
        if (bot == null) return null;
        bot.GetComponent<NavAgent>()?.Warp(position);
        bot.spawner = this;
        return bot.SceneObject;
    }

    /// <summary>Places a baby; babies are never taken back by the despawn cycle.</summary>
    public SceneObject? SpawnBaby(Vector3 position, string name)
    {
        var bot = Place(name, position, list: false);
        if (bot == null) return null;
        bot.GetComponent<NavAgent>()?.Warp(position);
        bot.spawner = this;
        return bot.SceneObject;
    }

    /// <summary>The bot stays in the world but no longer belongs to this spawner's list.</summary>
    public void RemoveFromSpawner(Bot bot) => spawnedObjects.Remove(bot);

    public override void ReturnInPull(Bot bot) => Release(bot);
}
