using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Lets a four-legged rig show a <see cref="Character"/>: before the rig poses, it writes what the rig reads that
/// the character animator does not — speed over ground in metres per second, grounded, vertical speed.
/// Must come before the rig on the object.
/// </summary>
public class CharacterRigFeed : Component
{
    static readonly int IdSpeed = AnimationController.ParameterId(AnimalParameters.Speed);
    static readonly int IdGrounded = AnimationController.ParameterId(AnimalParameters.Grounded);
    static readonly int IdVerticalSpeed = AnimationController.ParameterId(AnimalParameters.VerticalSpeed);

    Character? _character;
    AnimationController? _animator;

    protected override void FirstFrame()
    {
        _character = GetComponent<Character>();
        _animator = GetComponent<AnimationController>();
    }

    protected override void LateFrame()
    {
        var a = _animator;
        var c = _character;
        if (a == null || c == null) return;
        var v = c.rb?.Velocity ?? System.Numerics.Vector3.Zero;
        a.SetFloat(IdSpeed, c.grounded ? Vec3.Flat(v).Length() : 0f);
        a.SetBool(IdGrounded, c.grounded);
        a.SetFloat(IdVerticalSpeed, v.Y);
    }
}
