using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu.Customization;

namespace Tanvale.Game;

// The windows that stand between the autopilot and play: it answers them through the pointer, as a player would.
public sealed partial class Autopilot
{
    const double WindowCheckSeconds = 0.3;
    double _nextWindowCheck;
    bool _inWindow;
    readonly Random _windowChoices = new();

    /// <summary>True while a window that waits for an answer is being answered (no driving meanwhile).</summary>
    bool AnswerWindows(InputFrame frame, double now)
    {
        if (now < _nextWindowCheck) return _inWindow;
        _nextWindowCheck = now + WindowCheckSeconds;
        // The advert consent form comes first: it sits over everything else.
        if (_engine.Find<Tanvale.Ad.ConsentWindow>() is { } consent && consent.window.ActiveInHierarchy)
        {
            _inWindow = true;
            if (consent.nonPersonalizedButton.IsInteractable()) StartClick(consent.nonPersonalizedButton, frame, now);
            Activity = "answering the advert consent form";
            return true;
        }
        var first = _engine.Find<CustomizationSexAndName>();
        _inWindow = first is { IsOpen: true };
        if (!_inWindow) return false;
        // Any sex, then a name from the name lists (the die), then start.
        Button? next = !first!.sexChosen ? (_windowChoices.Next(2) == 0 ? first.male : first.female)
            : first.input.Text.Length < 2 ? first.customizationMenu.Transform.FindDeep("Random Name")?.SceneObject.GetComponent<Button>()
            : first.startGame;
        if (next != null && next.IsInteractable()) StartClick(next, frame, now);
        Activity = "answering the first-launch window";
        return true;
    }
}
