using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>A health pack: it heals the player by 10, as eating a carcass does.</summary>
public class HealthPackItem : InterractibleItem
{
    public const string HEALTH_STR = "+10";
    public const float HEALTH = 10f;

    public override void Interract()
    {
        Popup?.Show(Transform.Position, HEALTH_STR, Color.Green, 2f, 0f);
        var player = GameState.instance?.player ?? Engine.Find<Player>();
        if (player != null) player.Health += HEALTH;
        GameState.instance?.GotHealthPack();
        PlayCoin();
    }
}
