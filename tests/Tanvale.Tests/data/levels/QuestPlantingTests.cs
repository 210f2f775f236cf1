using System.Numerics;
using Tanvale.Content;
using Tanvale.Data.Levels;
using Tanvale.Engine;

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
}
