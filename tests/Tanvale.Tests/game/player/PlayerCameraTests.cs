/*
 * Puts a third-person camera behind a wolf on a small height field and checks ground clearance,
 * orbiting, zoom, swinging round behind the wolf, obstacles and jumps. Scripted input moves the
 * mouse, wheel and steering axes, the host runs frames, and the tests read the camera's yaw,
 * distance and transform. Yaw links the two sides: the camera hands it to the body for steering,
 * and the body's movement in turn swings the view.
 */
using Tanvale.Content;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class PlayerCameraTests
{
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(61);
        public readonly ScriptedInput Input;
        public readonly ThirdPersonCamera Cam;
        public readonly AnimalBody Body;
        public readonly TerrainData Ground;

        /// <summary>Flat ground with a ridge 3 m high running across, 5 to 9 m behind the wolf.</summary>
        public Fixture()
        {
            var e = Host.Engine;
            Input = e.Input.AddSource(new ScriptedInput());
            // 41 samples one unit apart span -20 to 20 on both axes.
            const int n = 41;
            var h = new float[n * n];
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    // Row z lies at world -20 + z, so rows 11 to 15 (-9 to -5) form the ridge.
                    // Heights are stored row by row, with x running fastest.
                    float wz = -20 + z;
                    h[z * n + x] = wz is <= -5 and >= -9 ? 3f : 0f;
                }
            Ground = TerrainData.FromHeights(h, n, 1f, new Vector2(-20, -20), float.NegativeInfinity);
            e.CreateObject("terrain").AddComponent<Terrain>().Data = Ground;
            var wolf = e.CreateObject("wolf");
            wolf.AddComponent<AnimalStats>();
            Body = wolf.AddComponent<AnimalBody>();
            var camObj = e.CreateObject("Main Camera");
            camObj.Tag = Tags.MainCamera;
            camObj.AddComponent<Camera>();
            Cam = camObj.AddComponent<ThirdPersonCamera>();
            // The camera is kept off until its target and body are set, so it is switched on with
            // both in place.
            Cam.Enabled = false;
            Cam.target = wolf.Transform;
            Cam.body = Body;
            Cam.Enabled = true;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_camera_never_goes_under_the_ground_between_it_and_the_wolf()
    {
        using var f = new Fixture();
        // The lowest pitch brings the camera down towards the ridge, the hardest case for staying
        // above ground.
        f.Cam.pitch = f.Cam.minPitch;
        f.Host.RunFor(2f);
        var p = f.Cam.Transform.Position;
        var focus = new Vector3(0, f.Cam.lookHeight, 0);
        // Walks the line of sight in 21 points, from the focus above the wolf to the camera, so
        // ground cutting the view in between fails as well as a buried camera.
        for (int i = 0; i <= 20; i++)
        {
            var q = Vector3.Lerp(focus, p, i / 20f);
            Assert.True(q.Y >= f.Ground.HeightAt(q.X, q.Z), $"under the ground at {q}");
        }
        // The camera's own position has a stricter rule than the line: it keeps groundClearance
        // above the terrain.
        Assert.True(p.Y >= f.Ground.HeightAt(p.X, p.Z) + f.Cam.groundClearance - 1e-3f);
    }

    [Fact]
    public void Mouse_orbits_only_while_the_right_button_is_held_and_steering_follows_the_view()
    {
        using var f = new Fixture();
        f.Host.Step();
        float yaw = f.Cam.yaw;
        f.Input.SetAxis("Mouse X", 5f);
        f.Host.Step(3);
        // The mouse is moving here but no button is down, so the yaw must be exactly unchanged.
        Assert.Equal(yaw, f.Cam.yaw);

        f.Input.PointerDown(PointerButton.Right);
        f.Host.Step(3);
        Assert.NotEqual(yaw, f.Cam.yaw);
        // The body receives the camera's yaw, which is what makes steering relative to the view.
        Assert.Equal(f.Cam.yaw, f.Body.CameraYaw);
        // Once it settles the camera looks along its yaw.
        f.Input.SetAxis("Mouse X", 0f);
        // The transform trails the yaw, so it gets 2 seconds to settle. Both angles are then
        // brought into 0 to 360, so that -10 and 350 count as equal, and compared to the whole
        // degree.
        f.Host.RunFor(2f);
        Assert.Equal(Mathf.Repeat(f.Cam.yaw, 360f), Mathf.Repeat(Quat.Yaw(f.Cam.Transform.Forward), 360f), 0);
    }

    [Fact]
    public void The_wheel_zooms_within_limits()
    {
        using var f = new Fixture();
        f.Input.SetAxis("Mouse ScrollWheel", 1f);
        // More steps than the zoom range needs, so the distance must stop exactly at its limit and
        // not run past it.
        f.Host.Step(30);
        Assert.Equal(f.Cam.minDistance, f.Cam.distance);
        f.Input.SetAxis("Mouse ScrollWheel", -1f);
        f.Host.Step(40);
        Assert.Equal(f.Cam.maxDistance, f.Cam.distance);
        f.Input.SetAxis("Mouse ScrollWheel", 0f);
        f.Input.Scroll(5f); // a wheel turned over a window is not the camera's
        f.Host.Step();
        Assert.Equal(f.Cam.maxDistance, f.Cam.distance);
    }

    [Theory]
    [InlineData(1f, 0f, 0.4f, true)]    // steering sideways: the view swings round behind the wolf
    [InlineData(0f, -1f, 0.4f, false)]  // a step towards the camera: the view holds, so backing up works
    public void The_view_swings_behind_a_moving_wolf_unless_it_only_steps_back(float h, float v, float seconds, bool follows)
    {
        using var f = new Fixture();
        // Tests that steer the wolf install the game input and mark the body as the player's;
        // orbit and zoom work without either.
        GameInput.Install(f.Body.Engine);
        f.Body.IsPlayer = true;
        f.Host.Step();
        f.Host.RunFor(1f);
        f.Input.SetAxis("Horizontal", h);
        f.Input.SetAxis("Vertical", v);
        float turned = 0f, last = f.Cam.yaw;
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            f.Host.Step();
            // Adds up the size of each frame's turn, so a swing to one side and back doesn't
            // cancel out. DeltaAngle goes the short way round: from 359 to 1 is 2 degrees.
            turned += MathF.Abs(Mathf.DeltaAngle(last, f.Cam.yaw));
            last = f.Cam.yaw;
        }
        if (follows) Assert.True(turned > 10f, $"turned {turned}");
        else Assert.True(turned < 1f, $"turned {turned}");
    }

    [Fact]
    public void Walking_on_towards_the_camera_turns_the_view_round_until_the_wolf_walks_away_from_it()
    {
        using var f = new Fixture();
        GameInput.Install(f.Body.Engine);
        f.Body.IsPlayer = true;
        f.Host.Step();
        f.Input.SetAxis("Vertical", -1f);
        // The same input as the backward step above, but held for 4 seconds instead of 0.4, which
        // is long enough for the view to come round.
        f.Host.RunFor(4f);
        var view = Quat.Rotate(Quat.Euler(0f, f.Cam.yaw, 0f), Vector3.UnitZ);
        var heading = Vector3.Normalize(Vec3.Flat(f.Body.MovementInput));
        // A value above 0.8 means the wolf's heading lies within about 37 degrees of the view
        // direction, so it shows its back to the camera.
        Assert.True(Vector3.Dot(view, heading) > 0.8f, $"the wolf still faces the lens: {Vector3.Dot(view, heading)}");
    }

    [Fact]
    public void A_trunk_between_the_wolf_and_the_camera_pulls_the_camera_in()
    {
        using var f = new Fixture();
        f.Cam.pitch = 0f;
        f.Host.RunFor(1f);
        float free = Vector3.Distance(f.Cam.Transform.Position, f.Body.Transform.Position);
        var behind = Vec3.Flat(f.Body.Transform.Position - f.Cam.Transform.Position);
        // Points from the camera to the wolf, so subtracting 3 units of it puts the trunk 3 units
        // from the wolf on the camera's side.
        var trunkAt = f.Body.Transform.Position - Vector3.Normalize(behind) * 3f;
        var set = f.Host.Engine.CreateObject("trees").AddComponent<ObstacleSet>();
        // The trunk is added while the set is switched off, and the set comes on with it already
        // inside.
        set.Enabled = false;
        set.Add(new Vector2(trunkAt.X, trunkAt.Z), 0.4f, -1f, 9f);
        set.Enabled = true;
        f.Host.RunFor(1f);
        float close = Vector3.Distance(f.Cam.Transform.Position, f.Body.Transform.Position);
        // The free distance above 4 also proves that the trunk, at 3, really stood between the
        // two.
        Assert.True(free > 4f && close < 3f, $"free {free}, with a trunk {close}");
    }

    [Fact]
    public void While_a_window_freezes_play_the_mouse_does_not_orbit_the_view()
    {
        using var f = new Fixture();
        f.Host.Step();
        float yaw = f.Cam.yaw;
        f.Host.Engine.Time.Scale = 0f;
        f.Input.PointerDown(PointerButton.Right);
        f.Input.SetAxis("Mouse X", 5f);
        f.Host.Step(5);
        Assert.Equal(yaw, f.Cam.yaw);
        // Button and mouse axis stay as they were, so the time scale is the single difference
        // between the still view and the turning one.
        f.Host.Engine.Time.Scale = 1f;
        f.Host.Step(3);
        Assert.NotEqual(yaw, f.Cam.yaw);
    }

    [Fact]
    public void A_jump_lifts_the_wolf_in_the_picture_instead_of_lifting_the_view_with_it()
    {
        using var f = new Fixture();
        GameInput.Install(f.Body.Engine);
        f.Body.IsPlayer = true;
        f.Host.RunFor(1f);
        float lookY = f.Cam.Transform.Forward.Y, wolfY = f.Body.Transform.Position.Y;
        f.Input.Press("Jump");
        float wolfRise = 0f, tilt = 0f;
        f.Host.RunUntil(() =>
        {
            float rise = f.Body.Transform.Position.Y - wolfY;
            // Tilt is sampled at the highest point so far, so it ends as the change in view at the
            // top of the jump.
            if (rise > wolfRise) { wolfRise = rise; tilt = f.Cam.Transform.Forward.Y - lookY; }
            // The wolf is still grounded when the run starts. Without asking for a rise first, the
            // wait could end before the jump began.
            return f.Body.Grounded && wolfRise > 0.2f;
        }, 3f);
        // The view barely tilts up to follow the wolf, so the wolf visibly rises on screen.
        Assert.True(wolfRise > 0.3f, $"the wolf rose {wolfRise}");
        // Forward.Y is the sine of the view's pitch; near level, 0.045 is about 2.6 degrees.
        Assert.True(tilt < 0.045f, $"the view tilted by {tilt} while the wolf rose {wolfRise}");
    }
}
