using Tanvale.Ad;
using Tanvale.Engine;
using Tanvale.Engine.Ads;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>The built-in player's answers to what a first launch puts in front of it: the consent window and adverts.</summary>
public sealed partial class Autopilot
{
    const double ModalClickSeconds = 0.6;

    /// <summary>Clicks the button a window in front of play waits for; true while such a window holds the screen.</summary>
    bool AnswerFirstLaunch(InputFrame frame, double now)
    {
        var button = FirstLaunchButton(out bool blocking);
        if (button != null && now >= _nextClick)
        {
            StartClick(button, frame, now);
            _nextClick = now + ModalClickSeconds;
        }
        return blocking;
    }

    Button? FirstLaunchButton(out bool blocking)
    {
        blocking = false;
        if (_engine.Find<ConsentWindow>() is { Form: not null } consent && consent.window.ActiveInHierarchy)
        {
            blocking = true;
            return consent.nonPersonalizedButton;
        }
        if (_engine.Find<AdvertCard>() is { Showing: { } showing } card)
        {
            blocking = true;
            // A rewarded video is watched to its end, so it pays.
            bool done = showing.CanClose && (showing.Type != AdType.RewardedVideo || showing.Finished);
            return done && card.closeButton.IsInteractable() ? card.closeButton : null;
        }
        return null;
    }
}
