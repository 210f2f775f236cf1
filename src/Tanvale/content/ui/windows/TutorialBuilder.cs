using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu.Customization;

namespace Tanvale.Content.UI;

/// <summary>The tutorial's twelve steps over the game screen: what each says, what it brings forward and what it pulses.</summary>
public static class TutorialBuilder
{
    public sealed record Parts(GameMessage Message, Transform Hud, GameScreenButtons Buttons, Button PauseButton, CustomizationSexAndName? SexAndName)
    {
        /// <summary>The button that opens the family window and the window's close button; the game-screen column's family button and its window's close button when not given.</summary>
        public Button? FamilyButton { get; init; }
        public Button? FamilyCloseButton { get; init; }
    }

    public static Tutorial Build(EngineRuntime engine, Parts parts)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(parts);
        var message = parts.Message;
        KeepMessageOnTop(message, parts.SexAndName);
        var panel = message.messageObject.Transform.Find("Panel/Body")!;
        var skip = UIStyle.Button(panel, "Skip Tutorial", "", Vector2.Zero, new Vector2(300, 72), UIStyle.Secondary, null, 28);
        UIStyle.Anchor(skip, new Vector2(0, 0), new Vector2(26, 26));
        UIStyle.Localize(UIStyle.LabelOf(skip), "tutorialSkip");
        // A step counter in the panel's top-left corner, so the player sees how far along the tutorial is.
        var counter = UIStyle.Label(panel, "Tutorial Step", "", Vector2.Zero, new Vector2(300, 50), 28, UIStyle.SubtleText, Alignment.MiddleLeft, bold: true);
        UIStyle.Anchor(counter, new Vector2(0, 1), new Vector2(34, -24));
        counter.SceneObject.SetActive(false);

        RectTransform? Rect(Transform? t) => t?.SceneObject.GetComponent<RectTransform>();
        var status = Rect(parts.Hud.Find("Status"));
        var score = Rect(parts.Hud.Find("Score"));
        var b = parts.Buttons;

        TutorialStep Step(string key, string shortKey = "", RectTransform? front = null, bool clickable = false, RectTransform? pulse = null) => new()
        {
            localizationMessage = key,
            shortLocalizationMessage = shortKey,
            objOnFirstPlane = front,
            clickable = clickable,
            scaleObj = pulse,
            timeIndependent = true,
        };

        var tutorial = engine.CreateObject("Tutorial").AddComponent<Tutorial>();
        tutorial.message = message;
        tutorial.nextStepButton = message.closeButton;
        tutorial.nextStepButton2 = message.closeButton2;
        var familyButton = parts.FamilyButton ?? b.family;
        tutorial.familyButton = familyButton;
        tutorial.familyCloseButton = parts.FamilyCloseButton;
        tutorial.findFamilyCloseButton = () => FindCloseButton(b.WindowOf(familyButton));
        tutorial.skipButton = skip;
        tutorial.tutorialSteps =
        [
            Step("tutorialMove", "tutorialMoveShort"),
            Step("tutorialAttack", "tutorialActionShort"),
            Step("tutorialJump", "tutorialActionShort"),
            Step("tutorialBars", "tutorialNextShort", front: status),
            Step("tutorialScore", "tutorialNextShort", front: score),
            Step("tutorialQuests", "tutorialNextShort"),
            Step("tutorialFamily", "tutorialFamilyShort", front: Rect(familyButton.Transform), clickable: true),
            Step("tutorialFamilyClose", "tutorialFamilyCloseShort", pulse: parts.FamilyCloseButton?.RectTransform),
            Step("tutorialCustomize", "tutorialNextShort", front: Rect(b.customization.Transform)),
            Step("tutorialUpgrades", "tutorialNextShort", front: Rect(b.upgrades.Transform)),
            Step("tutorialPrize", "tutorialNextShort", front: Rect(b.freePrize.Transform)),
            Step("tutorialEnd", "tutorialEndShort", front: Rect(parts.PauseButton.Transform)),
        ];
        // Only the family button goes on from the family step, so the message's own buttons are put away until the next step.
        var messageButtons = new[] { message.closeButton.SceneObject, message.closeButton2.SceneObject };
        tutorial.tutorialSteps[6].setInActiveElements = messageButtons;
        tutorial.tutorialSteps[7].setActiveElements = messageButtons;
        tutorial.Finished += () => { foreach (var o in messageButtons) o.SetActive(true); };
        var progress = tutorial.SceneObject.AddComponent<TutorialProgress>();
        progress.tutorial = tutorial;
        progress.counter = counter;
        if (parts.SexAndName != null) parts.SexAndName.tutorial = tutorial.StartTutorial;
        return tutorial;
    }

    /// <summary>
    /// The tutorial's messages talk about windows built after the message window (the family window), so the message
    /// window goes back above them, and the first-launch window above it.
    /// </summary>
    static void KeepMessageOnTop(GameMessage message, CustomizationSexAndName? sexAndName)
    {
        var holder = message.Transform;
        holder.SetAsLastSibling();
        var first = sexAndName?.customizationMenu.Transform;
        while (first != null && first.Parent != holder.Parent) first = first.Parent;
        first?.SetAsLastSibling();
    }

    /// <summary>The window's close button: the first button whose name says so.</summary>
    static Button? FindCloseButton(SceneObject? window) =>
        window?.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(x => x.Name.Contains("Close", StringComparison.OrdinalIgnoreCase));
}

/// <summary>Shows "Tutorial 3 / 12" in the message window while the tutorial runs.</summary>
public sealed class TutorialProgress : Component
{
    public Tutorial tutorial = null!;
    public Text counter = null!;
    int _shown = -1;

    protected override void Frame()
    {
        bool running = tutorial.IsRunning && tutorial.message.messageObject.ActiveSelf;
        if (counter.SceneObject.ActiveSelf != running) counter.SceneObject.SetActive(running);
        if (!running || _shown == tutorial.stepNum) return;
        _shown = tutorial.stepNum;
        counter.Value = Engine.Localization.Get("tutorialCounter")
            .Replace("{0}", (tutorial.stepNum + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", Tutorial.STEP_COUNT.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
