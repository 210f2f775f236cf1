/*
 * Checks the energy spring: a touch by a tag containing "Player" fills the player's energy to its
 * maximum, shows a note, plays a sound and switches the spring off. The nested Fixture builds a
 * hub, a popup preset, a sound probe and a wolf that is the hub's player. Two tests call Touched
 * directly, while the last one moves the wolf onto the spring and lets the engine's steps deliver
 * the touch.
 */
using Tanvale.Content;
using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class ModifierRestoreEnergyTests
{
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(51);
        public readonly Player Player;
        public readonly RestoreEnergy Spring;
        public readonly PopupController Popups;
        public readonly PlayerSoundProbe Sounds;

        public Fixture()
        {
            var e = Host.Engine;
            var hub = e.CreateObject("hub").AddComponent<GameState>();
            // Each pooled popup gets a TextMesh, from which the note's words and colour are read
            // back later.
            e.Pool.AddPreset(PopupController.POPUP_PRESET, new Template("Popup", r =>
            {
                r.AddComponent<TextMesh>();
                r.AddComponent<Popup>();
            }));
            Popups = e.CreateObject("popups").AddComponent<PopupController>();
            Sounds = new PlayerSoundProbe(e, "chpok");
            var wolf = e.CreateObject("wolf");
            wolf.Transform.Position = new Vector3(3, 0, 5);
            wolf.Transform.Rotation = Quat.Euler(0, 90, 0);
            wolf.Tag = Tags.Player;
            wolf.AddComponent<AnimalStats>();
            Player = wolf.AddComponent<Player>();
            hub.player = Player;
            Player.SetMaxEnergy(120f);
            // Far below the maximum of 120, so a refill and an untouched wolf cannot be confused.
            Player.SetEnergy(10f);
            Spring = e.CreateObject("spring").AddComponent<RestoreEnergy>();
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("MyPlayerWolf", true)]
    [InlineData("player", false)]
    [InlineData("Untagged", false)]
    public void OnlyATagContainingPlayerFillsTheEnergy(string tag, bool fills)
    {
        using var f = new Fixture();
        // Just the tag's text is passed, so the spring has to find the player itself. The match is
        // case-sensitive, which is why "player" leaves the energy at 10.
        f.Spring.Touched(tag);
        Assert.Equal(fills ? 120f : 10f, f.Player.Energy);
        Assert.Equal(!fills, f.Spring.SceneObject.ActiveSelf);
        Assert.Equal(fills ? 1 : 0, f.Popups.popups.Count);
        Assert.Equal(fills ? ["chpok"] : [], f.Sounds.Names);
    }

    [Fact]
    public void TheRefillShowsACyanNoteAheadOfTheWolfAndPlaysAtFullVolume()
    {
        using var f = new Fixture();
        f.Spring.Touched("Player");
        var popup = Assert.Single(f.Popups.popups);
        // The wolf stands at X 3, Z 5 and a yaw of 90 degrees turns it towards +X, so a note 4
        // units ahead lands at X 7 with Z unchanged.
        Assert.Equal(7f, popup.Transform.Position.X, 3);
        Assert.Equal(5f, popup.Transform.Position.Z, 3);
        var text = popup.GetComponent<TextMesh>()!;
        Assert.Equal(f.Host.Engine.Localization.Get("energyFill"), text.Text);
        // Alpha is left out of the comparison, so it may differ from that of cyan.
        Assert.Equal((Color.Cyan.R, Color.Cyan.G, Color.Cyan.B), (text.Color.R, text.Color.G, text.Color.B));
        Assert.Equal([("chpok", 1f, 1f)], f.Sounds.Played);
    }

    [Fact]
    public void AUsedSpringIsGoneFromTheWorld()
    {
        using var f = new Fixture();
        var spring = f.Spring.SceneObject;
        var area = spring.AddComponent<SphereCollider>();
        // A trigger reports the overlap without pushing the wolf out.
        area.IsTrigger = true;
        f.Player.SceneObject.AddComponent<CapsuleCollider>();
        f.Player.Transform.Position = spring.Transform.Position; // walks in
        f.Host.Step(2);
        Assert.Equal(120f, f.Player.Energy);
        Assert.False(spring.ActiveSelf);

        // A third value, distinct from the starting 10 and the full 120, so a second refill would
        // show.
        f.Player.SetEnergy(5f);
        // Moving 10 units away ends the overlap, so coming back would count as a new entry if the
        // spring were still active.
        f.Player.Transform.Position += new Vector3(10, 0, 0);
        f.Host.Step(2);
        f.Player.Transform.Position = spring.Transform.Position; // and back again
        f.Host.Step(2);
        Assert.Equal(5f, f.Player.Energy);
        Assert.Single(f.Sounds.Played);
    }
}
