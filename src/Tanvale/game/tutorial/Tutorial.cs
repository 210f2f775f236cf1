using System.Collections;
using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>
/// The first visit's walk through the controls and the family window: twelve steps, each a pausing message
/// finished by one action (move, attack, jump, next, open and close the family window). At the end it marks
/// itself shown and saves, so it never runs again; leaving halfway starts it over next time.
/// </summary>
public class Tutorial : Component
{
    public const int STEP_COUNT = 12;
    /// <summary>Path length of the movement handle that finishes the first step.</summary>
    public const float TRAVEL_TO_FINISH = 25f;
    /// <summary>How far the movement keys or the pad's stick move the handle at full tilt, as the on-screen joystick's range.</summary>
    public const float KEY_HANDLE_RANGE = 100f;

    public GameMessage message = null!;
    public Transform? joystickDragGesture;
    public Button nextStepButton = null!;
    public Button nextStepButton2 = null!;
    public Button? familyButton;
    public Button? familyCloseButton;
    /// <summary>Finds the family window's close button when none was authored (the window may be built after the tutorial).</summary>
    public Func<Button?>? findFamilyCloseButton;
    public TutorialStep[] tutorialSteps = [];
    public TutorialStep[] tutorialWebSteps = [];
    /// <summary>Ends the sequence at once, as finishing the last step does.</summary>
    public Button? skipButton;
    public int stepNum;
    public bool clicked;

    RoutineHandle? _sequence;

    public bool IsRunning => _sequence is { IsRunning: true };

    /// <summary>Raised when the sequence ends, finished or skipped.</summary>
    public event Action? Finished;

    protected override void FirstFrame()
    {
        skipButton?.OnClick.AddAuthoredListener(Skip);
        if (skipButton != null) skipButton.SceneObject.SetActive(false);
        var data = GameData.Instance?.customiztionData;
        if (data != null && !data.firstLaunch && data.showTutorial) StartTutorial();
    }

    public void StartTutorial()
    {
        if (IsRunning) return;
        if (tutorialSteps.Length != STEP_COUNT)
        {
            Log.Error($"Tutorial: {tutorialSteps.Length} steps authored, {STEP_COUNT} expected; the tutorial does not run.");
            return;
        }
        _sequence = StartRoutine(StartTutorial(0f));
    }

    public IEnumerator StartTutorial(float delay)
    {
        yield return Wait.Seconds(1f);
        if (skipButton != null) skipButton.SceneObject.SetActive(true);
        clicked = false;
        stepNum = 0;
        tutorialSteps[0].StartStep(message);
        float travel = 0;
        var lastHandle = HandlePosition();
        while (travel < TRAVEL_TO_FINISH)
        {
            yield return Wait.Frame;
            var handle = HandlePosition();
            travel += Vector2.Distance(handle, lastHandle);
            lastHandle = handle;
        }
        yield return Wait.Seconds(1f);

        NextStep();
        yield return Wait.Frame;
        while (!Engine.Input.GetButtonDown("Attack1")) yield return Wait.Frame;
        yield return Wait.Seconds(1f);

        NextStep();
        yield return Wait.Frame;
        while (!Engine.Input.GetButtonDown("Jump")) yield return Wait.Frame;
        yield return Wait.Seconds(1f);

        for (int i = 0; i < 3; i++)
        {
            NextStep();
            yield return ArmAndWait();
        }

        familyCloseButton ??= findFamilyCloseButton?.Invoke();
        if (familyButton != null && familyCloseButton != null && familyButton.SceneObject.ActiveInHierarchy)
        {
            NextStep();
            clicked = false;
            nextStepButton.OnClick.RemoveAllListeners();
            nextStepButton2.OnClick.RemoveAllListeners();
            familyButton.OnClick.AddListener(ClickedListener);
            yield return Wait.Until(() => clicked);

            NextStep();
            clicked = false;
            familyButton.OnClick.RemoveListener(ClickedListener);
            familyCloseButton.OnClick.AddListener(ClickedListener);
            yield return Wait.Until(() => clicked);
            yield return Wait.Seconds(0.3f);

            NextStep();
            familyCloseButton.OnClick.RemoveListener(ClickedListener);
            yield return ArmAndWait();
        }
        else
        {
            Log.WarningOnce("Tutorial.family", "Tutorial: no family window in this scene; its two steps are left out.");
            tutorialSteps[stepNum].EndStep();
            stepNum += 2;
            NextStep();
            yield return ArmAndWait();
        }

        for (int i = 0; i < 3; i++)
        {
            NextStep();
            yield return ArmAndWait();
        }
        Finish();
    }

    Vector2 HandlePosition()
    {
        var keys = new Vector2(Engine.Input.GetAxis("Horizontal"), Engine.Input.GetAxis("Vertical")) * KEY_HANDLE_RANGE;
        if (joystickDragGesture == null) return keys;
        var p = joystickDragGesture.LocalPosition;
        // Both count: the on-screen handle and the handle the keys or the stick stand for.
        return new Vector2(p.X, p.Y) + keys;
    }

    IEnumerator ArmAndWait()
    {
        clicked = false;
        ConfigureButtons();
        yield return Wait.Until(() => clicked);
        yield return Wait.Seconds(0.3f);
    }

    void NextStep()
    {
        if (stepNum >= 0 && stepNum < tutorialSteps.Length) tutorialSteps[stepNum].EndStep();
        stepNum++;
        tutorialSteps[stepNum].StartStep(message);
    }

    public void ClickedListener() => clicked = true;

    public void ConfigureButtons()
    {
        nextStepButton.OnClick.AddListener(ClickedListener);
        nextStepButton2.OnClick.AddListener(ClickedListener);
    }

    public void RemoveListenersFromButtons()
    {
        nextStepButton.OnClick.RemoveAllListeners();
        nextStepButton2.OnClick.RemoveAllListeners();
    }

    /// <summary>Ends the sequence now, as finishing the last step does, and closes the step's message.</summary>
    public void Skip()
    {
        if (!IsRunning) return;
        StopRoutine(_sequence);
        familyButton?.OnClick.RemoveListener(ClickedListener);
        familyCloseButton?.OnClick.RemoveListener(ClickedListener);
        var step = tutorialSteps[Math.Clamp(stepNum, 0, tutorialSteps.Length - 1)];
        step.EndStep();
        if (step.message != null && message.messageObject.ActiveSelf) step.ForceInvokeButtons();
        Log.Info($"Tutorial: skipped at step {stepNum + 1} of {STEP_COUNT}.");
        End();
    }

    void Finish()
    {
        tutorialSteps[STEP_COUNT - 1].EndStep();
        Log.Info("Tutorial: finished.");
        End();
    }

    void End()
    {
        _sequence = null;
        if (skipButton != null) skipButton.SceneObject.SetActive(false);
        var data = GameData.Instance;
        if (data != null)
        {
            data.customiztionData.showTutorial = false;
            data.saveData.Save();
        }
        Finished?.Invoke();
    }
}
