/*
 * Wires the title screen's buttons once, on the first frame: play loads the "game" scene, while
 * the settings buttons only switch one panel on and off.
 */
using System.Collections;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu;

/// <summary>The title screen: Play and the settings panel.</summary>
public class Menu : Component
{
    public Button playButton = null!;
    public SceneObject settingsObject = null!;
    public Button settings = null!;
    public Button closeSettings = null!;
    public SceneLoader loader = null!;

    protected override void FirstFrame()
    {
        // The game may have left play frozen (pause window → menu).
        Time.Scale = 1f;
        playButton.OnClick.AddListener(() => loader.Load("game"));
        settings.OnClick.AddListener(() => settingsObject.SetActive(true));
        closeSettings.OnClick.AddListener(() => settingsObject.SetActive(false));
        StartRoutine(RaiseSettingsLayer());
    }

    IEnumerator RaiseSettingsLayer()
    {
        yield return Wait.PhysicsStep;
        // Reorders the panel's parent, not the panel itself; a panel without a parent is left
        // where it is.
        if (settingsObject.Transform.Parent is { } layer) layer.SiblingIndex = 2;
    }
}
