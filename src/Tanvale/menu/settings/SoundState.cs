namespace Tanvale.Menu.Settings;

/// <summary>Whether sound plays; stored by name ("On", "Off").</summary>
public enum SoundState
{
    On = 0,
    Off = 1,
}
