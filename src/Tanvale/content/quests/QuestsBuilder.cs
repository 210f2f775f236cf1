using Tanvale.Content.UI;
using Tanvale.Content.World;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Content.Quests;

/// <summary>The quest side of the game scene: the controller on the hub, the givers, the quest screens, the arrow and the level templates.</summary>
public static class QuestsBuilder
{
    public sealed record Result(QuestController Controller, List<QuestGiver> Givers, QuestGUIController Screens, QuestArrow Arrow);

    /// <summary>Call from the "game" scene builder once the hub, the player, the landscape and the HUD exist.</summary>
    public static Result Build(EngineRuntime engine, WorldLayout layout, GameState hub, Player player, GameSceneUI.Result ui, ObstacleSet? solids)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(hub);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(ui);
        var screens = QuestWindowsBuilder.Build(ui.Canvas.Transform, ui.MissionArea, ui.Time, ui.Finish);
        // Under the ad break and the message window: a proposal cannot be answered while a break covers it.
        DrawUnder(screens.Transform, ui.AdBreak.Transform, ui.Canvas.Transform);
        var arrow = QuestArrowBuilder.Build(engine, player.Transform);
        var givers = QuestGiverBuilder.Build(engine, layout, solids, layout.StartPosition);

        var controller = engine.CreateObject("QuestController").AddComponent<QuestController>();
        controller.questGUI = screens;
        controller.questArrow = arrow;
        controller.levelTemplates = LevelTemplates.Build(layout);
        hub.questController = controller;
        // What the wolf plants stays after its level, for the session.
        engine.CreateObject("Planted Garden").AddComponent<PlantedGarden>().templates = controller.levelTemplates;
        return new Result(controller, givers, screens, arrow);
    }

    static Transform Top(Transform t, Transform canvas)
    {
        while (t.Parent != null && t.Parent != canvas) t = t.Parent;
        return t;
    }

    /// <summary>Puts the canvas child holding <paramref name="item"/> just over the one holding <paramref name="below"/>.</summary>
    public static void DrawAbove(Transform item, Transform below, Transform canvas)
    {
        var i = Top(item, canvas);
        var b = Top(below, canvas);
        if (i.Parent != canvas || b.Parent != canvas || i == b || i.SiblingIndex < b.SiblingIndex) return;
        i.SiblingIndex = b.SiblingIndex + 1;
    }

    /// <summary>Puts the canvas child holding <paramref name="window"/> just under the one holding <paramref name="above"/>.</summary>
    public static void DrawUnder(Transform window, Transform above, Transform canvas)
    {
        var w = Top(window, canvas);
        var a = Top(above, canvas);
        if (w.Parent != canvas || a.Parent != canvas || w == a || w.SiblingIndex < a.SiblingIndex) return;
        w.SiblingIndex = a.SiblingIndex;
    }
}
