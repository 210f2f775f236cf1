using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.Settings;

/// <summary>The graphics quality selector: arrows cycle through the engine's quality levels; the choice is stored.</summary>
public class GraphicSettingsController : Component
{
    public const string PREF_KEY = StoredSettings.QUALITY_KEY;

    public Button moveRightButton = null!;
    public Button moveLeftButton = null!;
    public Text textCurrentQuailty = null!;
    public string[] namesQualitySettings = [];

    QualityLevels Quality => Engine.Quality;

    /// <summary>The stored level index; a missing, damaged or out-of-range value reads as the engine's current level.</summary>
    public int IndexCurrentQuality
    {
        get => new StoredSettings(Engine).QualityIndex ?? Quality.Current;
        set => new StoredSettings(Engine).StoreQuality(value);
    }

    protected override void FirstFrame()
    {
        namesQualitySettings = Quality.Names;
        SetQualityLevel(IndexCurrentQuality);
        SetCurrentQualityText(IndexCurrentQuality);
        moveRightButton.OnClick.AddListener(MoveRight);
        moveLeftButton.OnClick.AddListener(MoveLeft);
    }

    void MoveRight()
    {
        int a = IndexCurrentQuality;
        IndexCurrentQuality = a + 1;
        IndexCurrentQuality = SetQualityLevel(a + 1);
    }

    void MoveLeft()
    {
        int a = IndexCurrentQuality;
        IndexCurrentQuality = a - 1;
        IndexCurrentQuality = SetQualityLevel(a - 1);
    }

    /// <summary>Wraps the index into range, applies that level and answers the index applied.</summary>
    public int SetQualityLevel(int index)
    {
        int count = namesQualitySettings.Length;
        if (index >= count) index = 0;
        else if (index < 0) index = count - 1;
        Quality.Current = index;
        SetCurrentQualityText(index);
        return index;
    }

    public void SetCurrentQualityText(int index) => textCurrentQuailty.Value = Engine.Localization.Get(namesQualitySettings[index]);
}
