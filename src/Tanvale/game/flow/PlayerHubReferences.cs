using Tanvale.Data.Levels;

namespace Tanvale.Game;

public partial class GameState
{
    /// <summary>The player's animal in this scene.</summary>
    public Player? player;
    /// <summary>The player's two attack volumes: the family learns from them whom the player attacks.</summary>
    public PlayerAttackTrigger? playerAttackTrigger1;
    public PlayerAttackTrigger? playerAttackTrigger2;
    /// <summary>The scene's quest flow, which the quest givers report to.</summary>
    public QuestController? questController;
}
