using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tanvale.Engine;

/// <summary>Pins the anchor to the connected body (or the world) at one shared point that both may swing around.</summary>
public sealed class BallSocketJoint : Joint
{
    internal override Constraint Form(World world, JBody a, JBody b, Vector3 anchorWorld)
    {
        var c = world.CreateConstraint<BallSocket>(a, b);
        c.Initialize(anchorWorld);
        return c;
    }
}
