using System.Collections;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>A modal message window that freezes play until it is closed; long messages are paged.</summary>
public class GameMessage : Component
{
    /// <summary>Raised one frame after the window closed, once play runs again.</summary>
    public event Action? MessageShown;

    public SceneObject messageObject = null!;
    public Text messageText = null!;
    public Text shortDescriptionText = null!;
    public Button closeButton = null!;
    public Button closeButton2 = null!;
    public GameTimeController timeController = null!;

    /// <summary>Shows the text of key <paramref name="v"/> with an optional short line (also a key).</summary>
    public void ShowWithPause(string v, string shortDescripton)
    {
        shortDescriptionText.SceneObject.SetActive(true);
        SetupButtons();
        messageText.Value = Engine.Localization.Get(v);
        shortDescriptionText.Value = string.IsNullOrEmpty(shortDescripton) ? "" : Engine.Localization.Get(shortDescripton);
        messageObject.SetActive(true);
        timeController.Pause();
    }

    /// <summary>Shows page <paramref name="startWithIndex"/> of a message whose pages are keys; the buttons turn the page, the last one closes.</summary>
    public void ShowSequenceWithPause(string[] description, string shortDescription, int startWithIndex)
    {
        messageText.Value = Engine.Localization.Get(description[startWithIndex]);
        shortDescriptionText.Value = string.IsNullOrEmpty(shortDescription) ? "" : shortDescription;
        messageObject.SetActive(true);
        closeButton.OnClick.RemoveAllListeners();
        closeButton2.OnClick.RemoveAllListeners();
        if (startWithIndex < description.Length - 1)
        {
            void Next() => ShowSequenceWithPause(description, shortDescription, startWithIndex + 1);
            closeButton.OnClick.AddListener(Next);
            closeButton2.OnClick.AddListener(Next);
        }
        else
        {
            closeButton.OnClick.AddListener(CloseButtonLogic);
            closeButton2.OnClick.AddListener(CloseButtonLogic);
        }
        timeController.Pause();
    }

    public void SetupButtons()
    {
        closeButton.OnClick.RemoveAllListeners();
        closeButton2.OnClick.RemoveAllListeners();
        closeButton.OnClick.AddListener(CloseButtonLogic);
        closeButton2.OnClick.AddListener(CloseButtonLogic);
    }

    public void InvokeCloseButton() => closeButton.OnClick.Invoke();

    RoutineHandle? closing;

    /// <summary>Closes the window one frame from now; a second press within that frame closes it only once.</summary>
    public void CloseButtonLogic()
    {
        if (closing is { IsRunning: true }) return;
        closing = StartRoutine(Close());
    }

    IEnumerator Close()
    {
        yield return Wait.Frame;
        timeController.Resume();
        messageObject.SetActive(false);
        MessageShown?.Invoke();
    }

    public void ChangeShortMessagePosition(float height)
    {
        var rt = shortDescriptionText.SceneObject.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, height);
    }
}
