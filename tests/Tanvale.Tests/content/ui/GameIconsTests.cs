/*
 * Checks the icons the game registers, on headless engine hosts. One test starts from the loaded
 * scenes and asks whether each icon id they use is in the library; the other registers the icons
 * alone and inspects their shapes, so it needs no scene.
 */
using Tanvale.Content;
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Tests;

public class GameIconsTests
{
    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.Game)]
    public void EveryIconTheScenesShowIsOneTheGameRegistered(string scene)
    {
        using var host = new HeadlessHost(3);
        GameRegistration.Register(host.Engine, new TanvaleGame());
        host.LoadScene(scene);
        host.Step(3);
        var library = host.Engine.Rendering.Icons;
        // Inactive objects count too, since a panel closed at the start may show its icon only
        // later. Null and non-icon sprites drop out before an id is read.
        var named = host.Engine.FindAll<Image>(includeInactive: true).SelectMany(i => new[] { i.Sprite, i.OverrideSprite })
            .Concat(host.Engine.FindAll<SpriteRenderer>(includeInactive: true).Select(r => r.Sprite))
            .Where(s => s is { IsIcon: true }).Select(s => s!.IconId!).Distinct().ToArray();
        // Assert.All passes on an empty list, so the scene has to name at least one icon.
        Assert.NotEmpty(named);
        Assert.All(named, id => Assert.True(library.Contains(id), $"no icon named '{id}'"));
    }

    [Fact]
    public void EveryIconStaysInsideItsBoxAndHasSomethingToDraw()
    {
        using var host = new HeadlessHost(1);
        var engine = host.Engine;
        GameIcons.Register(engine);
        Assert.Equal(GameIcons.Names.Count, engine.Rendering.Icons.Count);
        foreach (var name in GameIcons.Names)
        {
            Assert.True(engine.Rendering.Icons.TryGet(name, out var art));
            Assert.NotEmpty(art.Shapes);
            // A little over the edge is fine (a round cap, a tooth of the gear); far over it would be cut or overlap the next widget.
            Assert.All(art.Shapes.SelectMany(s => s.Points), p => Assert.True(MathF.Abs(p.X) <= 0.75f && MathF.Abs(p.Y) <= 0.75f, $"{name}: a point at {p} is far outside the box"));
        }
    }
}
