/*
 * Runs the game scene headless and checks how a family is founded, shown in its window, saved and
 * brought back. Each test builds a Game, which starts the engine on a data folder, registers the
 * game, loads the scene and answers the first-launch window before any time is run. The tests then
 * drive play by stepping the host and invoking buttons directly, so nothing happens between two
 * steps except what the test calls. Tests that found a family themselves go through MeetCandidate
 * first, because the founding button is offered only after the meeting.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Family;
using Tanvale.Game;
using Tanvale.Skills;
using Tanvale.Tests.Data;
using static Tanvale.Skills.SkillData;

namespace Tanvale.Tests.Family;

/// <summary>The family in the real game scene, headless, on a data folder of its own.</summary>
public class FamilySceneTests
{
    internal sealed class Game : IDisposable
    {
        public readonly SaveFolder Folder;
        public HeadlessHost Host;
        public EngineRuntime E => Host.Engine;
        /// <summary>
        /// True only when the constructor made the folder itself. A folder passed in stays the
        /// caller's, and Dispose leaves it in place so that a second Game can load what the first
        /// one saved.
        /// </summary>
        readonly bool _ownFolder;

        public Game(SaveFolder? folder = null, int seed = 9)
        {
            _ownFolder = folder == null;
            Folder = folder ?? new SaveFolder();
            Host = new HeadlessHost(new EngineOptions { Seed = seed, DataFolder = Folder.Path, Deterministic = true });
            GameRegistration.Register(E, new TanvaleGame());
            Host.LoadScene(GameScenes.Game);
            FirstLaunchWindow.Answer(Host);
            Host.RunFor(1f);
        }

        public GameData Data => GameData.Instance!;
        public Player Player => GameState.instance!.player!;
        public FamilyController Family => E.Find<FamilyController>()!;
        /// <summary>
        /// Includes inactive objects, so the controller can be reached whether or not the window is
        /// showing.
        /// </summary>
        public FamilyInfoController Window => E.Find<FamilyInfoController>(includeInactive: true)!;
        public LevelDependentSpawner Candidates => E.Find<LevelDependentSpawner>()!;

        public void Dispose()
        {
            // The engine goes first, so that it is finished with the folder before the folder is
            // removed.
            Host.Dispose();
            if (_ownFolder) Folder.Dispose();
        }

        /// <summary>Waits for the candidate and walks the wolf into her meeting volume.</summary>
        public SceneObject MeetCandidate()
        {
            // Waits at most 20 simulated seconds, in steps of one. If no candidate has come by
            // then, the index on the next line throws and the test fails there.
            for (int i = 0; i < 20 && Candidates.spawnedObjects.Count == 0; i++) Host.RunFor(1f);
            var candidate = Candidates.spawnedObjects[0].SceneObject;
            // Puts the wolf 1.5 units to her side, then runs three frames so that the meeting
            // volume can notice it.
            Player.GetComponent<AnimalBody>()!.Teleport(candidate.Transform.Position + new Vector3(1.5f, 0, 0));
            Host.Step(3);
            return candidate;
        }
    }

    [Fact]
    public void TheCandidateWandersOnHerOwnAndDoesNotWalkUpToTheWaitingWolf()
    {
        using var g = new Game();
        float nearest = float.PositiveInfinity;
        bool offered = false;
        for (int i = 0; i < 60; i++)
        {
            // Sixty samples of 0.25 s cover 15 s of play, during which the wolf is given no input.
            g.Host.RunFor(0.25f);
            // Until a candidate exists, nearest stays infinite. That value would pass the distance
            // check below, which is why the finite check comes before it.
            if (g.Candidates.spawnedObjects.FirstOrDefault() is { } c)
                nearest = MathF.Min(nearest, Vec3.FlatDistance(c.Transform.Position, g.Player.Transform.Position));
            // Accumulates over the samples, so a button that showed only for a while still fails
            // the test.
            offered |= g.Family.makeFamily!.SceneObject.ActiveInHierarchy;
        }
        Assert.True(float.IsFinite(nearest), "no candidate was placed");
        Assert.True(nearest > 8f, $"the candidate came within {nearest:0.0} m of a wolf standing still");
        Assert.False(offered);
        // Only active and enabled components count, so one that is present but switched off does
        // not fail the test.
        Assert.DoesNotContain(g.E.FindAll<ConsortFamily>(), m => m.IsActiveAndEnabled);
    }

    [Fact]
    public void MeetingTheCandidateOffersTheButtonWhichFoundsTheFamilyAndTurnsHerIntoTheConsort()
    {
        using var g = new Game();
        var candidate = g.MeetCandidate();
        var make = g.Family.makeFamily!;
        Assert.True(make.SceneObject.ActiveInHierarchy);

        make.OnClick.Invoke();
        g.Host.Step(2);
        var consort = Assert.Single(g.Data.skillData.GetCharsOfType(CharType.Consort));
        Assert.Equal(Gender.Female, consort.Gender);
        Assert.False(make.SceneObject.ActiveInHierarchy);
        // The same scene object is checked throughout: the candidate is converted in place, losing
        // her candidate and bot components, and is not replaced by a new animal.
        Assert.Null(candidate.GetComponent<Consort>());
        Assert.Null(candidate.GetComponent<Bot>());
        // Compared by reference: the animal must carry the very record held in the skill data, or
        // progress made by one would not show in the other.
        Assert.Same(consort, candidate.GetComponent<SkillUpgrade>()!.skills);
        Assert.Equal(ConsortFamily.State.Follow, candidate.GetComponent<ConsortFamily>()!.currentState);
        Assert.DoesNotContain(g.Candidates.spawnedObjects, b => b.SceneObject == candidate);
        // The test never asks for a save, so finding the consort in the file shows that founding
        // the family wrote it.
        Assert.True(SaveFile.TryRead(File.ReadAllBytes(g.Data.saveData.FilePath), out var saved, out _));
        Assert.Contains(saved.OfType<SkillSaveData>().Single().characters, c => c.CharType == CharType.Consort && c.Name == consort.Name);
        Assert.Empty(g.E.Log.Errors);
    }

    [Fact]
    public void TheGameScreensFamilyButtonOpensTheWindowWithARowPerMemberAndItsPicture()
    {
        using var g = new Game();
        var window = Tanvale.Content.UI.WindowTable.Open(g.E, "family");
        Assert.Same(g.Window.familyGameobject, window);
        Assert.True(g.Window.IsOpen);
        // No family has been founded here, so the single row is the player's own.
        var row = Assert.Single(g.Window.familyElements).GetComponent<FamilyElement>()!;
        Assert.Same(g.Data.skillData.GetPlayerStats(), row.character);
        Assert.NotNull(row.avatar!.Texture);
        g.Window.closeButton!.OnClick.Invoke();
        Assert.False(g.Window.IsOpen);
        Assert.Equal(1f, g.E.Time.Scale);
    }

    /// <summary>
    /// A cub made while the window is open (the game paused) has its picture taken at once, before play has posed its
    /// rig for its size and with the wolf and its mother beside it: the camera aims at the cub's head as the rig stands,
    /// and the others are left out of that one picture only.
    /// </summary>
    [Fact]
    public void ACubBornWhileTheWindowIsOpenIsPicturedByItsHeadWithoutTheOthers()
    {
        using var g = new Game();
        g.MeetCandidate();
        g.Family.makeFamily!.OnClick.Invoke();
        g.Host.Step(2);
        Tanvale.Content.UI.WindowTable.Open(g.E, "family");
        // Time stands still from here, and no frame is stepped between making the cub and taking
        // its picture, so the rig is still as it was created.
        Assert.Equal(0f, g.E.Time.Scale);
        var cubRecord = g.Family.MakeBaby()!;
        var cub = g.E.FindAll<SkillUpgrade>().Single(s => ReferenceEquals(s.skills, cubRecord)).SceneObject;
        var others = new List<Renderer>();
        foreach (var s in g.E.FindAll<SkillUpgrade>())
            if (s.SceneObject != cub) s.SceneObject.GetComponentsInChildren(others);
        g.Player.SceneObject.GetComponentsInChildren(others);
        // The list is fixed before the picture is taken. A lazy query would be evaluated again
        // afterwards and drop any renderer left disabled, and the last check could then never
        // fail.
        var shown = others.Where(r => r.Enabled).ToList();
        Assert.NotEmpty(shown);

        var portraits = g.E.Find<FamilyPortraits>()!;
        portraits.Take(cubRecord);
        var cam = portraits.portraitCamera!.Transform;
        var head = cub.GetComponent<QuadrupedRig>()!.HeadJoint!.Position;
        var toHead = head - cam.Position;
        // For unit vectors a dot product above 0.98 means the head lies within about 11 degrees of
        // the camera's line of sight.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(toHead)) > 0.98f, $"camera at {cam.Position} looking {cam.Forward}, head at {head}");
        Assert.InRange(toHead.Length(), 0.3f, 2f);
        Assert.All(shown, r => Assert.True(r.Enabled, $"{r.Name} stayed hidden"));
        Assert.Empty(g.E.Log.Errors);
    }

    [Fact]
    public void TheSavedFamilyIsPlacedBesideTheWolfWhenTheGameStartsAgain()
    {
        using var folder = new SaveFolder();
        string consortName, babyName;
        // This block disposes the first game before the second opens the same folder, so only what
        // reached the disk can carry over.
        using (var first = new Game(folder))
        {
            first.MeetCandidate();
            first.Family.makeFamily!.OnClick.Invoke();
            first.Host.Step(2);
            var baby = first.Family.MakeBaby()!;
            consortName = first.Data.skillData.GetCharsOfType(CharType.Consort)[0].Name;
            babyName = baby.Name;
        }

        using var again = new Game(folder);
        again.Host.RunFor(1f);
        // Animals without a record are left out, which leaves the restored members.
        var members = again.E.FindAll<SkillUpgrade>().Where(s => s.skills != null).ToArray();
        // Both sides are sorted because the order in which the scene search returns members does
        // not matter.
        Assert.Equal(new[] { consortName, babyName }.Order(), members.Select(m => m.skills!.Name).Order());
        foreach (var m in members)
        {
            Assert.InRange(Vec3.FlatDistance(m.Transform.Position, again.Player.Transform.Position), 0.5f, 6f);
            Assert.Null(m.GetComponent<Bot>());
            Assert.Null(m.GetComponent<Consort>());
            Assert.NotNull(m.GetComponent<ConsortFamily>());
        }
        // With a consort already in the family, no new candidate may be placed.
        Assert.Empty(again.Candidates.spawnedObjects);
        Assert.Empty(again.E.Log.Errors);
    }

    [Fact]
    public void TheAutopilotFoundsAFamilyAndTheSummaryCountsIt()
    {
        using var g = new Game();
        Autopilot.Attach(g.E);
        // Gives the autopilot up to 60 simulated seconds, checked once a second, and stops as soon
        // as there is a consort.
        for (int i = 0; i < 60 && g.Data.skillData.HasNoCosort; i++) g.Host.RunFor(1f);
        Assert.False(g.Data.skillData.HasNoCosort);
        var summary = g.E.GetSystem<RunSummary>();
        Assert.Equal(1, summary.Get(RunCounters.CONSORT));
        Assert.Equal(1, summary.Get(RunCounters.FAMILY));
        // The carcass pick-up reads the hunter upgrade from the wolf's own upgrades.
        Assert.Same(g.Player.GetComponent<Tanvale.Menu.Upgrades.PlayerUpgrades>(), g.E.Find<FoodController>()!.playerUpgrades);
        Assert.Empty(g.E.Log.Errors);
    }
}
