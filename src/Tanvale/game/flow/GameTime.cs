using System.Globalization;

namespace Tanvale.Game;

/// <summary>Whole minutes and seconds for on-screen clocks, printed as "m:ss".</summary>
public readonly struct GameTime : IEquatable<GameTime>
{
    readonly int minutes;
    readonly int seconds;

    public GameTime(float sec)
    {
        // A clock never shows negative or undefined time; a countdown started below zero reads 0:00.
        int s = float.IsFinite(sec) && sec > 0 ? (int)MathF.Min(sec, int.MaxValue) : 0;
        if (s >= 60)
        {
            minutes = s / 60;
            seconds = s % 60;
        }
        else
        {
            minutes = 0;
            seconds = s;
        }
    }

    public int Minutes => minutes;
    public int Seconds => seconds;

    public override string ToString() =>
        minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds < 10 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);

    public bool Equals(GameTime other) => minutes == other.minutes && seconds == other.seconds;
    public override bool Equals(object? obj) => obj is GameTime t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(minutes, seconds);
    public static bool operator ==(GameTime a, GameTime b) => a.Equals(b);
    public static bool operator !=(GameTime a, GameTime b) => !a.Equals(b);
}
