using Tanvale.Ad;
using Tanvale.Engine;
using Tanvale.Engine.Ads;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>The built-in player's answers to what a first launch puts in front of it: the consent window, adverts and the tutorial.</summary>
public sealed partial class Autopilot
{
    const double ModalClickSeconds = 0.6, TutorialPressSeconds = 0.5;
    Tutorial? _tutorial;
    double _nextTutorialPress;

    /// <summary>Answers the consent window and closes adverts; true while one holds the screen.</summary>
    bool AnswerAdverts(InputFrame frame, double now)
    {
        Button? button = null;
        bool blocking = false;
        if (_engine.Find<ConsentWindow>() is { Form: not null } consent && consent.window.ActiveInHierarchy)
        {
            blocking = true;
            button = consent.nonPersonalizedButton;
            Activity = "answering the consent window";
        }
        else if (_engine.Find<AdvertCard>() is { Showing: { } showing } card)
        {
            blocking = true;
            // A rewarded video is watched to its end, so it pays.
            bool done = showing.CanClose && (showing.Type != AdType.RewardedVideo || showing.Finished);
            button = done && card.closeButton.IsInteractable() ? card.closeButton : null;
            Activity = "watching an advert";
        }
        Click(button, frame, now);
        return blocking;
    }

    /// <summary>Plays the tutorial's steps: closes its messages, bites and jumps when asked, opens and closes the family window.</summary>
    bool AnswerTutorial(InputFrame frame, double now)
    {
        if (_tutorial == null || _tutorial.IsDestroyed) _tutorial = _engine.Find<Tutorial>();
        if (_tutorial is not { IsRunning: true } t) return false;
        var message = t.message;
        if (message.messageObject.ActiveInHierarchy)
        {
            Activity = "reading the tutorial";
            // The family step waits for the family button, which the message brings in front of itself.
            Click(t.stepNum == 6 && t.familyButton != null ? t.familyButton : message.closeButton, frame, now);
            return true;
        }
        if (t.stepNum == 7 && t.familyCloseButton is { } close && close.SceneObject.ActiveInHierarchy)
        {
            Activity = "closing the family window";
            Click(close, frame, now);
            return true;
        }
        if (now >= _nextTutorialPress && t.stepNum is 1 or 2)
        {
            _nextTutorialPress = now + TutorialPressSeconds;
            frame.PressButton(t.stepNum == 1 ? "Attack1" : "Jump");
        }
        return false;
    }

    void Click(Button? button, InputFrame frame, double now)
    {
        if (button == null || now < _nextClick || !button.IsInteractable()) return;
        StartClick(button, frame, now);
        _nextClick = now + ModalClickSeconds;
    }
}
