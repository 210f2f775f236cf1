using Tanvale.Engine;

namespace Tanvale.Raylib;

/// <summary>
/// What the first start on a device chooses, once the window shows which device draws: a CPU rasteriser gets the
/// default level (shadows with the single-fetch filter, no multisampled window; High smooths its edges in a pass),
/// a graphics card the highest level. The choice is stored as the player's, so it happens once; a stored choice is
/// never overridden. Whether the device was a CPU rasteriser is kept too: the window's multisampling is fixed
/// before the device can be asked, so the next start decides it from there.
/// </summary>
public static class DeviceDefaults
{
    /// <summary>1 when the last start drew through a CPU rasteriser, 0 on a graphics card.</summary>
    public const string SoftwareKey = "renderSoftware";

    /// <summary>Whether the last start found a CPU rasteriser (false when it is not known).</summary>
    public static bool LastSoftware(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(SoftwareKey, 0) == 1;
    }

    /// <summary>The level the first start on such a device chooses.</summary>
    public static int FirstLevel(QualityLevels quality, bool software)
    {
        ArgumentNullException.ThrowIfNull(quality);
        return software ? Math.Clamp(QualityLevels.DefaultLevel, 0, quality.Count - 1) : quality.Count - 1;
    }

    /// <summary>
    /// Records the device and, when <paramref name="qualityKey"/> holds no choice yet, chooses and stores the level
    /// for it and puts it in force. Answers the level chosen, or null when a stored choice stands (or there is no key).
    /// </summary>
    public static int? Apply(Preferences prefs, string? qualityKey, QualityLevels quality, bool software)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(quality);
        prefs.SetInt(SoftwareKey, software ? 1 : 0);
        if (qualityKey == null || prefs.HasKey(qualityKey)) return null;
        int level = FirstLevel(quality, software);
        prefs.SetInt(qualityKey, level);
        quality.Current = level;
        return level;
    }
}
