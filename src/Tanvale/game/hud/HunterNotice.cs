using System.Globalization;
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Names the first hunter that comes near the wolf on the message line, once for a wolf: whether it has been shown
/// is a stored setting, so a restart, a new level or the next run does not show it again.
/// </summary>
public class HunterNotice : Component
{
    public BotController? bots;
    public GUITextFadeOut? notice;
    public Transform? player;
    public float distance = 24f;
    public bool announced;

    float _wait;

    protected override void FirstFrame()
    {
        if (new Menu.Settings.StoredSettings(Engine).HunterNoticeShown) announced = true;
    }

    protected override void Frame()
    {
        if (announced || bots == null || notice == null || player == null) return;
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        _wait = 0.5f;
        var p = player.Position;
        foreach (var bot in bots.spawnedObjects)
        {
            if (bot is not AnimalBot hunter || hunter.IsDead || !hunter.SceneObject.ActiveInHierarchy) continue;
            if (Vector3.DistanceSquared(hunter.Transform.Position, p) > distance * distance) continue;
            announced = true;
            new Menu.Settings.StoredSettings(Engine).HunterNoticeShown = true;
            var loc = Engine.Localization;
            string nameKey = "hunter_" + hunter.SceneObject.Name;
            string name = loc.Has(nameKey) ? loc.Get(nameKey) : loc.Get("hunter_any");
            notice.Write(string.Format(CultureInfo.InvariantCulture, loc.Get("firstHunterNotice"), name));
            return;
        }
    }
}
