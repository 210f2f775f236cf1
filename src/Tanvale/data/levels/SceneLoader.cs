using System.Collections;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Data.Levels;

/// <summary>Loads a scene in the background behind the loading overlay and its progress bar.</summary>
public class SceneLoader : Component
{
    public SceneObject loading = null!;
    public Image loadingProgress = null!;
    public SceneLoad? asyncLevelLoad;

    public void Load(string sceneName)
    {
        loading.SetActive(true);
        loadingProgress.FillAmount = 0f;
        asyncLevelLoad = Engine.Scenes.LoadAsync(sceneName);
        StartRoutine(LoadAsynchronously(asyncLevelLoad));
    }

    IEnumerator LoadAsynchronously(SceneLoad load)
    {
        while (!load.IsDone)
        {
            loadingProgress.FillAmount = load.Progress;
            yield return null;
        }
        // A load that completes replaces this scene and ends the routine with it; a failed one leaves us here.
        if (load.Failed)
        {
            Log.Error($"Loading scene '{load.SceneName}' failed; staying in '{Engine.Scenes.Current.Name}'.");
            loading.SetActive(false);
        }
    }
}
