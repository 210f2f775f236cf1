using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Menu.Customization;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Content.UI;

/// <summary>The game screen's window buttons and the windows behind them: first-launch sex and name, customisation, upgrades, free prize.</summary>
public static class MetaWindowsBuilder
{
    public sealed record Result(GameScreenButtons Buttons, CustomizationSexAndName SexAndName, UpgradeController Upgrades, FreePrizeWindowBuilder.Result FreePrize,
        CustomizationWindowBuilder.Result Customization);

    /// <summary>Builds them on the HUD canvas; the windows freeze play through <paramref name="time"/>.</summary>
    public static Result Build(EngineRuntime engine, Transform canvas, GameTimeController time, PlayerBuilder.Result wolf)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(wolf);
        var buttons = GameScreenButtonsBuilder.Build(canvas);
        // Before any window's first frame: the catalogue gets its looks as this object wakes.
        engine.CreateObject("Catalogue Looks").AddComponent<CatalogueLooks>().dress = catalogue =>
        {
            WolfLooks.Dress(catalogue, engine.Log);
            WolfItems.Dress(catalogue, engine.Log);
        };
        var customization = CustomizationWindowBuilder.Build(engine, canvas, time, buttons.Buttons.customization, buttons.Avatar, wolf);
        buttons.Buttons.Claim(buttons.Buttons.customization, customization.Skins.customizationMenu);
        var upgrades = UpgradesWindowBuilder.Build(canvas, time, buttons.Buttons.upgrades);
        buttons.Buttons.Claim(buttons.Buttons.upgrades, upgrades.upgradeGameobject);
        var prize = FreePrizeWindowBuilder.Build(canvas, time, buttons.Buttons.freePrize, buttons.PrizeFill);
        buttons.Buttons.Claim(buttons.Buttons.freePrize, prize.Navigation.element);
        var names = WolfNames.Load(Path.Combine(engine.AssetsFolder, WolfNames.FileName));
        // Built last: the first-launch window covers everything, the message window included.
        var sexAndName = SexAndNameWindowBuilder.Build(canvas, time, wolf.Root.Transform, names);
        return new Result(buttons.Buttons, sexAndName, upgrades, prize, customization);
    }

    /// <summary>Draws the windows over what was built after them on the canvas (game-screen buttons of the world, such as the make-family button).</summary>
    public static void RaiseWindows(Result windows)
    {
        ArgumentNullException.ThrowIfNull(windows);
        foreach (var window in new[] { windows.Customization.Skins.customizationMenu, windows.Upgrades.upgradeGameobject, windows.FreePrize.Navigation.element, windows.SexAndName.customizationMenu })
            window.Transform.Parent!.SetAsLastSibling();
    }
}
