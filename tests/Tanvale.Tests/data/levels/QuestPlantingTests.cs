using System.Numerics;
using Tanvale.Content;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Content.UI;

namespace Tanvale.Tests;

public class QuestPlantingTests
{
    [Theory]
    [InlineData(true, true, 1, 1)]
    [InlineData(false, true, 0, 0)]
    [InlineData(false, false, 1, 0)]
    public void PlantingCountsOverGroundAndOverAGapOnlyWithoutATemplate(bool overGround, bool withTemplate, int counted, int planted)
    {
        using var w = new BotWorld();
        var got = new List<string>();
        w.Hub.ItemCollected += got.Add;
        var level = w.E.CreateObject("level");
        var button = w.E.CreateObject("plant button").AddComponent<QuestCanvasInstantiate>();
        button.itemName = "sapling";
        button.mask = LayerMask.Of(Layers.Ground);
        button.plantedParent = level.Transform;
        if (withTemplate) button.instantiateObj = new Template("sapling", o => o.Name = "sapling");
        w.Host.Step(2);
        Assert.False(button.SceneObject.ActiveSelf);
        // The test ground ends at 200; beyond it there is nothing under the probe.
        w.MovePlayer(overGround ? new Vector3(150, 0, 150) : new Vector3(260, 0, 260));
        w.Host.Step(1);

        Assert.Equal(counted == 1, button.Plant());
        Assert.Equal(counted, got.Count);
        Assert.Equal(planted, level.Transform.ChildCount);
        if (planted == 1)
        {
            var at = level.Transform.GetChild(0).Position;
            Assert.Equal(0f, at.Y, 2);
            Assert.InRange(at.Z, 150.9f, 151.1f);
        }
    }

    static QuestCanvasInstantiate SpacedButton(BotWorld w, Transform level, Template sapling)
    {
        var canvas = Widgets.Canvas(w.E, "plant canvas");
        var button = canvas.SceneObject.AddComponent<QuestCanvasInstantiate>();
        button.itemName = "sapling";
        button.mask = LayerMask.Of(Layers.Ground);
        button.plantedParent = level;
        button.instantiateObj = sapling;
        button.minSpacing = 1.2f;
        button.button = UIStyle.Button(canvas.Transform, "Plant", "", Vector2.Zero, new Vector2(100), UIStyle.Primary);
        button.hintText = UIStyle.Label(canvas.Transform, "Hint", "", Vector2.Zero, new Vector2(400, 40), 24);
        button.tooCloseText = "plantTooClose";
        return button;
    }

    /// <summary>Pressed again and again on one spot, the button never stacks saplings: it says the spot is taken and counts nothing until the wolf moves on.</summary>
    [Fact]
    public void PressedOnOneSpotTheButtonKeepsSaplingsApartAndSaysWhy()
    {
        using var w = new BotWorld();
        var got = new List<string>();
        w.Hub.ItemCollected += got.Add;
        var level = w.E.CreateObject("level");
        var button = SpacedButton(w, level.Transform, new Template("sapling", o => o.Name = "sapling"));
        w.Host.Step(2);
        button.ActivateCanvas(true);
        w.MovePlayer(new Vector3(150, 0, 150));
        w.Host.Step(1);
        Assert.False(button.TooClose);
        Assert.False(button.hintText!.SceneObject.ActiveSelf);

        var answers = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            answers.Add(button.Plant());
            w.Host.Step(1);
        }
        int planted = level.Transform.ChildCount;
        Assert.InRange(planted, 1, 2);
        Assert.Equal(planted, got.Count);
        Assert.Equal(planted, answers.Count(a => a));
        Assert.False(answers[^1]);
        if (planted == 2)
            Assert.True(Vec3.FlatDistance(level.Transform.GetChild(0).Position, level.Transform.GetChild(1).Position) >= button.minSpacing);
        Assert.True(button.TooClose);
        Assert.True(button.hintText.SceneObject.ActiveSelf);
        Assert.Equal(w.E.Localization.Get("plantTooClose"), button.hintText.Value);
        Assert.True(button.button!.LooksUnavailable);

        // A few steps on, the ground ahead is open again.
        w.MovePlayer(new Vector3(150, 0, 153));
        w.Host.Step(1);
        Assert.False(button.TooClose);
        Assert.False(button.hintText.SceneObject.ActiveSelf);
        Assert.True(button.Plant());
        Assert.Equal(planted + 1, got.Count);
    }

    /// <summary>What was planted stays when its level goes, comes back in a later game scene where it stood, and the oldest give way past the cap.</summary>
    [Fact]
    public void PlantedSaplingsOutliveTheirLevelAndComeBackInTheNextScene()
    {
        using var w = new BotWorld();
        var sapling = new Template("sapling", o => { o.Name = "sapling"; o.AddComponent<GrowIn>(); });
        var templates = new Dictionary<string, Template> { ["sapling"] = sapling };
        var garden = w.E.CreateObject("garden").AddComponent<PlantedGarden>();
        garden.templates = templates;
        var level = w.E.CreateObject("level");
        var button = SpacedButton(w, level.Transform, sapling);
        w.Host.Step(2);
        Assert.Same(garden, button.garden);
        button.ActivateCanvas(true);
        foreach (float z in new[] { 140f, 145f })
        {
            w.MovePlayer(new Vector3(150, 0, z));
            w.Host.Step(1);
            Assert.True(button.Plant());
        }
        var spots = garden.Planted.Select(t => t.Position).ToArray();
        Assert.Equal(2, spots.Length);

        // The level ends: its objects and its button go, the saplings stay.
        w.E.Destroy(level);
        w.E.Destroy(button.SceneObject);
        w.Host.Step(2);
        Assert.Equal(spots, garden.Planted.Select(t => t.Position));

        // The scene goes and a new one is made: its garden plants them again, full grown.
        w.E.Destroy(garden.SceneObject);
        w.Host.Step(1);
        var again = w.E.CreateObject("garden again").AddComponent<PlantedGarden>();
        again.templates = templates;
        w.Host.Step(1);
        Assert.Equal(spots, again.Planted.Select(t => t.Position));
        Assert.All(again.Planted, t => Assert.Equal(Vector3.One, t.LocalScale));

        // Past the cap the oldest give way, in the world and in the session's record.
        for (int i = 0; i < PlantedGarden.MAX_KEPT; i++)
            again.Plant(sapling, new Vector3(100 + i * 2, 0, 100), Quaternion.Identity);
        w.Host.Step(1);
        Assert.Equal(PlantedGarden.MAX_KEPT, again.Count);
        Assert.Equal(PlantedGarden.MAX_KEPT, w.E.GetSystem<GardenRecords>().Planted.Count);
        Assert.DoesNotContain(again.Planted, t => spots.Contains(t.Position));
        Assert.Empty(w.E.Log.Errors);
    }
}
