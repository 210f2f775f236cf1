using Tanvale.Content.UI;
using Tanvale.Content.World;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Content.Quests;

/// <summary>The quest side of the game scene: the controller on the hub, the givers, the quest screens, the arrow and the level templates.</summary>
public static class QuestsBuilder
{
    public sealed record Result(QuestController Controller, List<QuestGiver> Givers, QuestGUIController Screens, QuestArrow Arrow);

    /// <summary>Call from the "game" scene builder once the hub, the player, the landscape and the HUD exist.</summary>
    public static Result Build(EngineRuntime engine, WorldLayout layout, GameState hub, Player player, GameSceneUi.Result ui, ObstacleSet? solids)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(hub);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(ui);
        if (GameData.Instance?.levelData is { } levels) LevelTemplates.Resolve(levels, LevelTemplates.Build(layout), engine.Log);

        var screens = QuestWindowsBuilder.Build(ui.Canvas.Transform, ui.MissionArea, ui.Time, ui.Finish);
        // The quest windows draw under the message window, which stays on top of everything.
        ui.Message.Transform.SetAsLastSibling();
        var arrow = QuestArrowBuilder.Build(engine, player.Transform);
        var givers = QuestGiverBuilder.Build(engine, layout, solids, layout.StartPosition);

        var controller = engine.CreateObject("QuestController").AddComponent<QuestController>();
        controller.questGUI = screens;
        controller.questArrow = arrow;
        hub.questController = controller;
        return new Result(controller, givers, screens, arrow);
    }
}
