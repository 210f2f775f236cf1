/*
 * Builds a small world for family tests on top of BotWorld, whose engine, host and data it
 * exposes. The constructor adds the bite volumes, registers the animal templates, sets up the
 * candidate spawner and builds the window, then steps three frames so that everything has started
 * before a test touches it. Member adds a record and its animal together, and Row finds the window
 * row showing a given record. Disposing it disposes the BotWorld underneath.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Content.Animals;
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Family;
using Tanvale.Game;
using Tanvale.Skills;
using static Tanvale.Skills.SkillData;

namespace Tanvale.Tests.Family;

/// <summary>
/// The flat bot world with the game data, the wolf's two bite volumes, the family templates, the candidate spawner and
/// the family window on a canvas of its own.
/// </summary>
sealed class FamilyWorld : IDisposable
{
    public readonly BotWorld W;
    public readonly PlayerAttackTrigger Bite, Swipe;
    public readonly LevelDependentSpawner Spawner;
    public readonly FamilyWindowBuilder.Result UI;
    public readonly GameTimeController Time;
    public EngineRuntime E => W.E;
    public HeadlessHost Host => W.Host;
    public SkillData Skills => W.Data!.skillData;
    public CharacterSkills Me => Skills.GetPlayerStats()!;

    public FamilyWorld(int seed = 5)
    {
        W = new BotWorld(withData: true, seed: seed);
        Bite = Trigger("Bite");
        Swipe = Trigger("Swipe");
        W.Hub.playerAttackTrigger1 = Bite;
        W.Hub.playerAttackTrigger2 = Swipe;
        AnimalTemplates.Register(E);
        var o = E.CreateObject("candidates");
        // The object stays inactive while the spawner's fields are filled in and is activated
        // afterwards, so the spawner does not start on half-set values.
        o.SetActive(false);
        Spawner = o.AddComponent<LevelDependentSpawner>();
        Spawner.consortName = FamilyTemplates.Consort;
        Spawner.spawnTime = 1f;
        Spawner.spawnMinRadius = 5f;
        Spawner.spawnMaxRadius = 10f;
        Spawner.spawnDestroyRadius = 80f;
        Spawner.raycastMask = LayerMask.Of(Layers.Ground);
        Spawner.allowToSpawnMask = LayerMask.Of(Layers.Ground);
        Spawner.player = W.Player.Transform;
        o.SetActive(true);
        Time = E.CreateObject("time").AddComponent<GameTimeController>();
        var canvas = Widgets.Canvas(E, "hud");
        UI = FamilyWindowBuilder.Build(E, canvas.Transform, Time);
        Host.Step(3);
    }

    PlayerAttackTrigger Trigger(string name)
    {
        var o = E.CreateObject(name, W.Player.Transform);
        o.AddComponent<SphereCollider>().IsTrigger = true;
        var t = o.AddComponent<PlayerAttackTrigger>();
        t.player = W.Player;
        return t;
    }

    /// <summary>A record added as the family controller would, and its animal placed beside the player.</summary>
    public ConsortFamily Member(CharType type = CharType.Baby, Gender gender = Gender.Female, Vector3? at = null)
    {
        var record = new CharacterSkills(UI.Controller.FindName(gender), type, gender);
        // The record must be in the list before the spawn, because SpawnConsort is handed the
        // whole list and not the record.
        Skills.characters.Add(record);
        var o = type == CharType.Consort
            ? UI.Spawner.SpawnConsort(Skills.characters, Spawner)!
            : UI.Spawner.SpawnBaby(record)!;
        // Without a position the animal stays where the spawner put it.
        if (at is { } p) o.GetComponent<AnimalBody>()!.Teleport(p);
        Host.Step(2);
        return o.GetComponent<ConsortFamily>()!;
    }

    /// <summary>The player's level raised by XP as play would.</summary>
    public void PlayerToLevel(int level)
    {
        while (Me.Level < level) Me.AddXp(Me.NeedXpForLevelUp - Me.CurrentXp);
    }

    /// <summary>
    /// Matches by reference, so two records with equal contents are not confused. It throws when
    /// the record has no row, so the window must have built its rows first.
    /// </summary>
    public FamilyElement Row(CharacterSkills record) =>
        UI.Window.familyElements.Select(r => r.GetComponent<FamilyElement>()!).First(e => ReferenceEquals(e.character, record));

    public string Notice => UI.Window.textMessage!.textUI.Value;

    public string Text(string key) => E.Localization.Get(key);

    public void Dispose() => W.Dispose();
}
