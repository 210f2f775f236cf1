using System.Collections;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>
/// Turns the hub's score reports into the level's score total. Reports that follow each other within
/// <see cref="comboCooldown"/> seconds build a combo that multiplies each report.
/// </summary>
public class GUIComboCounter : Component
{
    const float FadeStep = 0.05f;

    public Text totalScores = null!;
    public Text comboTextStatic = null!;
    public float comboCooldown = 2f;
    public Text comboText = null!;
    public SceneObject comboHitGameobject = null!;
    public Image comboHitImage = null!;

    // Engine time is double; keeping it so the cool-down compares exactly however long the session runs.
    double lastTimeBotDied;
    int comboCount;
    bool newScoreAdding;
    Color totalScoresStartColor;
    /// <summary>What sits behind the star (its dark disc and rim); fades with it.</summary>
    public Graphic[] comboBacking = [];
    float[]? _backingAlpha;
    GameState? hub;

    public int ComboCount => comboCount;

    protected override void FirstFrame()
    {
        comboCount = 0;
        newScoreAdding = false;
        totalScoresStartColor = totalScores.Color;
        hub = GameState.instance;
        ShowTotal();
        comboText.Value = "";
        comboHitGameobject.SetActive(false);
        lastTimeBotDied = Time.Time;
        if (hub != null) hub.ScoresChanged += ChangeComboCounter;
        else Log.Error("GUIComboCounter: no GameState in the scene; scores will not be counted.");
    }

    protected override void OnDestroyed()
    {
        if (hub != null) hub.ScoresChanged -= ChangeComboCounter;
    }

    void ChangeComboCounter(int scores)
    {
        newScoreAdding = true;
        double now = Time.Time;
        double elapsed = now - lastTimeBotDied;
        lastTimeBotDied = now;
        if (elapsed > comboCooldown) comboCount = 1;
        else comboCount += 1;
        hub!.Scores = hub.Scores + scores * comboCount;
        ShowTotal();
        comboHitGameobject.SetActive(true);
        comboText.Value = comboCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StopAllRoutines();
        StartRoutine(ComboFade());
    }

    IEnumerator ComboFade()
    {
        newScoreAdding = false;
        SetComboAlpha(1f);
        float step = 0f;
        while (step < comboCooldown)
        {
            SetComboAlpha(1f - step);
            if (newScoreAdding) break;
            yield return Wait.Seconds(FadeStep);
            step += FadeStep;
        }
        comboHitGameobject.SetActive(false);
    }

    void SetComboAlpha(float alpha)
    {
        alpha = Mathf.Clamp01(alpha);
        comboHitImage.Alpha = alpha;
        comboText.Alpha = alpha;
        comboTextStatic.Alpha = alpha;
        for (int i = 0; i < comboBacking.Length; i++)
        {
            _backingAlpha ??= comboBacking.Select(b => b.Alpha).ToArray();
            comboBacking[i].Alpha = _backingAlpha[i] * alpha;
        }
    }

    void ShowTotal()
    {
        totalScores.Value = (hub?.Scores ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A flash already running is cut off so the text always returns to its resting colour.
        Engine.Tweens.Kill(totalScores);
        // Real time: scores given as a window freezes play (a prize, a finished quest) must not leave it green.
        Engine.Tweens.Color(totalScores, Color.Green, 0.4f).SetEase(Ease.Linear).SetRealTime()
            .OnComplete(() => Engine.Tweens.Color(totalScores, totalScoresStartColor, 0.2f).SetEase(Ease.Linear).SetRealTime());
    }
}
