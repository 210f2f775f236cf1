using System.Collections;
using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Skills;

namespace Tanvale.Family;

/// <summary>Places the saved consort and babies next to the player when the game scene starts, and each new baby.</summary>
public class FamilySpawner : Component
{
    public const string CONSORT = "Consort";
    public const string BABY = "Baby";

    public Transform? player;
    public SkillData? skillData;
    public LevelDependentSpawner? spawner;

    protected override void FirstFrame() => StartRoutine(PlaceFamily());

    IEnumerator PlaceFamily()
    {
        yield return Wait.Frame;
        Resolve();
        if (player == null || skillData == null || spawner == null)
        {
            Log.Warning("FamilySpawner: no player, character records or family spawner; the saved family is not placed.");
            yield break;
        }
        SpawnConsort(skillData.characters, spawner);
        SpawnBabies(skillData.characters);
    }

    void Resolve()
    {
        player ??= GameState.instance?.player?.Transform;
        skillData ??= GameData.Instance?.skillData;
        spawner ??= Engine.Find<LevelDependentSpawner>();
    }

    /// <summary>The first consort record's animal, 2 units along the world's x axis from the player.</summary>
    public SceneObject? SpawnConsort(List<SkillData.CharacterSkills> characters, LevelDependentSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(characters);
        ArgumentNullException.ThrowIfNull(spawner);
        Resolve();
        var record = characters.Find(c => c.CharType == SkillData.CharType.Consort);
        if (record == null || player == null) return null;
        var o = spawner.Spawn(player.Position + new Vector3(2f, 0f, 0f), CONSORT);
        if (o == null) return null;
        (o.GetComponent<SkillUpgrade>() ?? o.AddComponent<SkillUpgrade>()).Setup(record);
        return o;
    }

    /// <summary>Every baby record, in list order.</summary>
    public void SpawnBabies(List<SkillData.CharacterSkills> characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        foreach (var c in characters.ToArray())
            if (c.CharType == SkillData.CharType.Baby) SpawnBaby(c);
    }

    /// <summary>A baby 1 to 4 units against the world's x axis from the player; no spawner ever takes it back.</summary>
    public SceneObject? SpawnBaby(SkillData.CharacterSkills babySkills)
    {
        ArgumentNullException.ThrowIfNull(babySkills);
        Resolve();
        if (player == null || spawner == null) return null;
        float d = Engine.Random.Range(1f, 4f);
        var o = spawner.SpawnBaby(player.Position - new Vector3(d, 0f, 0f), BABY);
        if (o == null) return null;
        (o.GetComponent<SkillUpgrade>() ?? o.AddComponent<SkillUpgrade>()).Setup(babySkills);
        if (o.GetComponent<Bot>() is { } bot) bot.DestroySelf();
        return o;
    }
}
