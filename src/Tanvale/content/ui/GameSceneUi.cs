using Tanvale.Ad;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Sound;

namespace Tanvale.Content.UI;


/// <summary>Everything the game scene shows on screen and the flow around it, built and wired in one call.</summary>
public static class GameSceneUi
{
    public const int HudSortOrder = 10;
    public const int SoundSources = 8;

    public sealed record Result(
        Canvas Canvas,
        GameTimeController Time,
        SceneLoader Loader,
        SoundController Sounds,
        HUDController Hud,
        GUIComboCounter Combo,
        GameMessage Message,
        GUITextFadeOut Notice,
        PauseState Pause,
        GameOverState GameOver,
        PopupController Popups,
        RectTransform MissionArea,
        GameStateFinish Finish,
        RewardVideoButton DoubleRewardButton,
        AdBreakScreen AdBreak);

    /// <summary>
    /// Builds the game-time controller, the sound player, the loading overlay, the HUD canvas with the HUD, pause,
    /// game-over and level-finished windows and the message window, and the pop-ups facing <paramref name="gameCamera"/>;
    /// sets the hub's level timer to the HUD and its ad break to the break window. Call from the "game" scene builder after the hub and the player exist.
    /// </summary>
    public static Result Build(EngineRuntime engine, GameState hub, Player player, Camera gameCamera)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(hub);
        var time = engine.CreateObject("Game Time").AddComponent<GameTimeController>();
        var sounds = ScenePieces.SoundPlayer(engine, SoundSources);
        var loader = LoadingOverlayBuilder.Build(engine);
        var canvas = Widgets.Canvas(engine, "HUD Canvas", HudSortOrder);
        var hud = HudBuilder.Build(canvas.Transform, player, time);
        var pause = PauseWindowBuilder.Build(canvas.Transform, time, loader);
        var gameOver = GameOverWindowBuilder.Build(canvas.Transform, hub, time, loader);
        var finish = LevelFinishedWindowBuilder.Build(canvas.Transform, time);
        // Over the level-finished window: a quest's reward can bring the level-up.
        LevelUpWindowBuilder.Build(canvas.Transform, time, finish.Finish.winMenu);
        var adBreak = AdsBuilder.BuildAdBreak(canvas.Transform);
        hub.adBreak = adBreak;
        // The message window draws over the pause button and the other windows.
        hud.Message.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        hud.Message.Transform.SetAsLastSibling();
        var popups = PopupTemplates.Build(engine, gameCamera);
        popups.player = player.Transform;
        hub.hud = hud.Hud;
        return new Result(canvas, time, loader, sounds, hud.Hud, hud.Combo, hud.Message, hud.Notice, pause, gameOver, popups, hud.MissionArea,
            finish.Finish, finish.DoubleRewardButton, adBreak);
    }
}
