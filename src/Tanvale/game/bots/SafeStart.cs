using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Keeps the first minutes of a session (a new game or a restart) fair, so a newcomer is not hunted down before it
/// has found its feet: hunters are not placed inside the radius, a wandering hunter picks its next stop outside it,
/// and no hunter starts on the wolf unless the wolf bites it first. Leaving the meadow is not enough to be hunted:
/// the ring of hunters just outside it would otherwise chase a wolf that steps off it in the first minute.
/// </summary>
public class SafeStart : Component
{
    public float radius = 50f;
    /// <summary>Seconds of play (game time) the meadow stays safe.</summary>
    public float duration = 240f;
    public Vector3 center;
    /// <summary>Pool names of the animals kept away.</summary>
    public string[] hunters = [];

    double _startedAt = double.NaN;

    protected override void Wake() => _startedAt = Engine.Time.Time;

    public bool Active => !double.IsNaN(_startedAt) && Engine.Time.Time - _startedAt < duration && IsActiveAndEnabled;

    public bool IsHunter(string name) => Array.IndexOf(hunters, name) >= 0;

    /// <summary>Whether a point lies on the meadow while it is kept safe.</summary>
    public bool Covers(Vector3 point) => Active && Vec3.FlatDistance(point, center) < radius;

    /// <summary>The point moved straight out from the centre to just past the edge, onto walkable ground when there is some.</summary>
    public Vector3 PushOut(Vector3 point)
    {
        var away = Vec3.Flat(point - center);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
        var target = center + away * (radius + 6f);
        target.Y = point.Y;
        return Engine.Navigation.SamplePosition(target, 12f, NavAreas.AllAreas, out var hit) ? hit.Position : target;
    }
}
