/*
 * A trigger contact hands the collider's tag to Touched, which fills the energy, shows a pop-up,
 * plays a sound and then switches the object off.
 */
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Sound;

namespace Tanvale.Data.Levels;

/// <summary>A one-shot pick-up that refills the player's energy.</summary>
public class RestoreEnergy : Component
{
    public const string PLAYER_TAG = "Player";
    const string EnergyFillKey = "energyFill";
    const string PickSound = "chpok";

    public PopupController? popup;

    protected override void FirstFrame() => popup = Engine.Find<PopupController>();

    protected override void TriggerEntered(Collider other) => Touched(other.Tag);

    internal void Touched(string tag)
    {
        if (tag == null || !tag.Contains(PLAYER_TAG, StringComparison.Ordinal)) return;
        var player = GameState.instance?.player;
        // Leaving here keeps the pick-up active, so it can still be taken later; only a completed
        // refill reaches the SetActive(false) below.
        if (player == null) return;
        player.SetEnergy(player.MaxEnergy);
        popup?.Show(player.Transform.Position + player.Transform.Forward * 4f, Engine.Localization.Get(EnergyFillKey), Color.Cyan, 2f, 0.7f);
        SoundController.Instance?.Play(PickSound, 1f, 1f);
        SceneObject.SetActive(false);
    }
}
