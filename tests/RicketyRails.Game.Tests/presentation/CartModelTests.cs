/*
 * Checks the three cart templates and the two riders in them by instantiating a template inside a
 * TestHost and stepping frames by hand. Spawn makes the cart, and the tests then drive it through
 * Jump, Land, OnTrack and ExitTrack, or call a rider directly. The results are read back through
 * State and Hash, which tell the playing animation state, through HandleAngle for the pump handle,
 * and from limb transforms found by path. The host must exist before Spawn is called, and frames
 * must run before a pose or a timed state change can be seen.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests.presentation;

public class CartModelTests
{
    /// <summary>
    /// The host is not read in the body; asking for it makes a caller have one before anything is
    /// loaded. A missing template or component throws with the path in the message, so the test
    /// stops here and not later on a null. T may be a base type: asking for PlayerCart on the pump
    /// car still gives its PumpCar.
    /// </summary>
    static T Spawn<T>(TestHost t, string path) where T : PlayerCart
    {
        var template = Resources.Load(path) ?? throw new InvalidOperationException($"no template '{path}'");
        return EngineObject.Instantiate(template).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");
    }

    /// <summary>
    /// States are addressed as layer, dot, state. The riders have layers of their own, so the same
    /// state name gives a different hash for the girl and for the boy.
    /// </summary>
    static int Hash(string layer, string state) => AnimationStateMachine.StringToHash(layer + "." + state);

    static AnimationStateInfo State(CharacterController rider) => rider.animator!.GetCurrentStateInfo(0);

    static float HandleAngle(PumpCar car)
    {
        // The handle turns about its own y axis only; read the signed angle back from the quaternion.
        var q = car.pumpHandle!.transform.localRotation;
        // A turn by angle a about y has Y = sin(a/2) and W = cos(a/2), so twice the arctangent
        // gives a back with its sign. For -45 degrees Y is about -0.383 and W about 0.924, which
        // reads as -45.
        return 2f * MathF.Atan2(q.Y, q.W) * Vec.Rad2Deg;
    }

    [Theory]
    [InlineData(CartModels.DEFAULT_MINE_CART)]
    [InlineData(CartModels.PUMP_CAR)]
    [InlineData(CartModels.ROLLERCOASTER_CAR)]
    public void Each_cart_template_has_a_model_and_two_riders_with_the_five_states(string path)
    {
        using var t = new TestHost();
        var cart = Spawn<PlayerCart>(t, path);
        // Spawn asked only for the base type, so this checks the real one: PumpCar for the pump
        // template and not for the other two.
        Assert.Equal(path == CartModels.PUMP_CAR, cart is PumpCar);
        Assert.NotNull(cart.transform.Find("Body")!.GetComponent<MeshRenderer>());
        Assert.Equal(4, cart.GetComponentsInChildren<MeshFilter>().Count(f => f.gameObject.name.StartsWith("Wheel", StringComparison.Ordinal)));
        foreach (var rider in new[] { cart.girl!, cart.boy! })
        {
            Assert.True(rider.transform.IsChildOf(cart.transform));
            Assert.False(string.IsNullOrWhiteSpace(rider.animatorLayerName));
            // Both riders need the full set on every cart, so the pump state must be there even on
            // carts that have no pump.
            foreach (var state in new[] { CharacterController.IN_CART_IDLE, CharacterController.IN_CART_JUMP, CharacterController.IN_CART_LAND, CharacterController.IN_CART_LOOK_AROUND, CharacterController.PUMP_CART_PUMP })
                Assert.True(rider.animator!.HasState(0, Hash(rider.animatorLayerName, state)), $"{rider.name} lacks {state}");
            // Other tests reach the head, the near arm and its forearm by these paths, so renaming
            // a limb in the model breaks them as well.
            foreach (var part in new[] { "Body/Torso", "Body/Torso/Head", "Body/Torso/ArmNear/Forearm", "Body/Torso/ArmFar/Forearm" })
                Assert.NotNull(rider.transform.Find(part));
        }
        // Two seconds at 60 frames a second, so that errors or warnings raised only while the cart
        // runs also reach the log.
        t.Frames(120);
        Assert.Empty(t.LogSink.Errors);
        Assert.DoesNotContain(t.LogSink.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Jumping_and_landing_play_the_riders_states_and_landing_settles_back_to_idle()
    {
        using var t = new TestHost();
        var cart = Spawn<PlayerCart>(t, CartModels.DEFAULT_MINE_CART);
        t.Frames(2);
        cart.Jump();
        t.Frames(60);
        // The jump holds its pose, arms raised, while the cart is in the air.
        Assert.Equal(Hash("Girl", CharacterController.IN_CART_JUMP), State(cart.girl!).fullPathHash);
        Assert.Equal(Hash("Boy", CharacterController.IN_CART_JUMP), State(cart.boy!).fullPathHash);
        var armsUp = cart.girl!.transform.Find("Body/Torso/ArmNear")!.localEulerAngles.Z;
        Assert.InRange(armsUp, 100f, 180f);

        cart.Land();
        // Land is checked after only two frames because the landing state runs out by itself; a
        // second later both riders are idle with no further call.
        t.Frames(2);
        Assert.Equal(Hash("Boy", CharacterController.IN_CART_LAND), State(cart.boy!).fullPathHash);
        t.Frames(60);
        Assert.Equal(Hash("Girl", CharacterController.IN_CART_IDLE), State(cart.girl!).fullPathHash);
        Assert.Equal(Hash("Boy", CharacterController.IN_CART_IDLE), State(cart.boy!).fullPathHash);
    }

    [Fact]
    public void The_girl_looks_around_and_then_idles_again()
    {
        using var t = new TestHost();
        var cart = Spawn<PlayerCart>(t, CartModels.DEFAULT_MINE_CART);
        cart.girl!.InCartLookAround();
        // One second in, the look is still under way and the head is well turned; three seconds
        // more carry it past its end.
        t.Frames(60);
        Assert.Equal(Hash("Girl", CharacterController.IN_CART_LOOK_AROUND), State(cart.girl).fullPathHash);
        var head = cart.girl.transform.Find("Body/Torso/Head")!.localEulerAngles.Y;
        Assert.InRange(head, 40f, 90f);
        t.Frames(180);
        Assert.Equal(Hash("Girl", CharacterController.IN_CART_IDLE), State(cart.girl).fullPathHash);
    }

    [Fact]
    public void The_pump_runs_at_track_speed_over_fourteen()
    {
        using var t = new TestHost();
        var car = Spawn<PumpCar>(t, CartModels.PUMP_CAR);
        // The pace is track speed over 14, so 28 gives 2 and 7 gives 0.5. No frame runs between
        // the call and the checks, so both the speed and the pump state must be set at once.
        car.OnTrack(28f);
        Assert.Equal(2f, car.boy!.animator!.speed);
        Assert.Equal(2f, car.girl!.animator!.speed);
        Assert.Equal(Hash("Boy", CharacterController.PUMP_CART_PUMP), State(car.boy).fullPathHash);
        car.OnTrack(7f);
        Assert.Equal(0.5f, car.boy.animator.speed);
    }

    /// <summary>
    /// The handle starts at 45 and swings to -45 and back over one loop, so the quarters read 0,
    /// -45, 0, 45. The fifth row goes past the end of the loop to check that the swing carries on.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, -45f)]
    [InlineData(3, 0f)]
    [InlineData(4, 45f)]
    [InlineData(5, 0f)]
    public void The_handle_follows_the_boys_pump(int quarters, float expectedAngle)
    {
        using var t = new TestHost();
        var car = Spawn<PumpCar>(t, CartModels.PUMP_CAR);
        car.OnTrack(28f);
        Assert.Equal(45f, HandleAngle(car), 0.01f);
        // At twice the normal pace a quarter of the pump takes an eighth of its length.
        float loop = State(car.boy!).length;
        // The limit is raised so that a step of an eighth of the loop is not cut short as too long
        // a frame.
        t.Host.Options.MaxFrameTime = 1f;
        for (int i = 0; i < quarters; i++)
        {
            t.Host.Frame(loop / 8f);
            // OnTrack comes after the frame so that the handle is set from the time the boy's pump
            // has just reached.
            car.OnTrack(28f);
        }
        // normalizedTime keeps counting past a whole loop: five quarters read 1.25, not 0.25.
        Assert.Equal(quarters * 0.25f, State(car.boy!).normalizedTime, 1e-4f);
        Assert.Equal(expectedAngle, HandleAngle(car), 0.05f);
    }

    [Fact]
    public void On_the_pump_car_a_jump_freezes_the_riders_in_their_pump_pose()
    {
        using var t = new TestHost();
        var car = Spawn<PumpCar>(t, CartModels.PUMP_CAR);
        // Twenty frames at normal pace bring the pump partway through its swing, so a reset to the
        // start would show in the later comparisons.
        for (int i = 0; i < 20; i++) { car.OnTrack(14f); t.Frames(1); }
        car.Jump();
        float before = car.boy!.GetClipTime();
        float angle = HandleAngle(car);
        // The arm is read a frame after the jump, so that the pose of the frozen time is on the
        // limbs by then.
        t.Frames(1);
        var arm = car.girl!.transform.Find("Body/Torso/ArmNear")!;
        var armPose = arm.localRotation;

        t.Frames(30);
        car.Land();
        t.Frames(30);
        // Landing and leaving the track must both leave the freeze alone; only the OnTrack further
        // down starts the pump again.
        car.ExitTrack();
        t.Frames(30);

        foreach (var rider in new[] { car.girl, car.boy })
        {
            Assert.Equal(0f, rider.animator!.speed);
            Assert.Equal(Hash(rider.animatorLayerName, CharacterController.PUMP_CART_PUMP), State(rider).fullPathHash);
        }
        Assert.Equal(before, car.boy.GetClipTime(), 1e-6f);
        Assert.Equal(angle, HandleAngle(car), 1e-3f);
        Assert.True(Quat.Angle(armPose, arm.localRotation) < 0.01f);

        // Back on the track the pump goes on from where it stood.
        car.OnTrack(14f);
        t.Frames(6);
        Assert.True(car.boy.GetClipTime() > before);
    }

    [Fact]
    public void Halfway_is_a_still_pose_in_the_middle_of_the_pump()
    {
        using var t = new TestHost();
        var car = Spawn<PumpCar>(t, CartModels.PUMP_CAR);
        car.boy!.PumpCartHalfway();
        t.Frames(30);
        // GetClipTime is a fraction of the clip, so 0.5 is its middle whatever the length. With
        // the speed at zero, thirty frames do not move it.
        Assert.Equal(0.5f, car.boy.GetClipTime(), 1e-6f);
        Assert.Equal(0f, car.boy.animator!.speed);
    }

    [Fact]
    public void The_hands_stay_on_the_grips_as_the_handle_swings()
    {
        using var t = new TestHost();
        var car = Spawn<PumpCar>(t, CartModels.PUMP_CAR);
        // The grips lie on opposite sides of the handle's centre along its x axis, the boy's at
        // plus PUMP_GRIP and the girl's at minus.
        var grips = new Dictionary<CharacterController, float> { [car.boy!] = CartModels.PUMP_GRIP, [car.girl!] = -CartModels.PUMP_GRIP };
        for (int frame = 0; frame < 90; frame++)
        {
            car.OnTrack(11f);
            t.Frames(1);
            // The second call brings the handle up to the time the riders reached in this frame.
            // Without it the grip could be a frame behind the hand and the gap would measure the
            // delay, not the rig.
            car.OnTrack(11f);
            foreach (var (rider, along) in grips)
            {
                var gripWorld = car.pumpHandle!.transform.TransformPoint(new Vector3(along, 0, 0));
                // The hand has no transform of its own here: it is taken as the far end of the
                // forearm, one FOREARM length down its y axis.
                var hand = rider.transform.Find("Body/Torso/ArmNear/Forearm")!.TransformPoint(new Vector3(0, -RiderRig.FOREARM, 0));
                // Compare in the side view: the depth differs by the grip's width.
                float gap = Vector2.Distance(new Vector2(gripWorld.X, gripWorld.Y), new Vector2(hand.X, hand.Y));
                Assert.True(gap < 0.03f, $"{rider.name}'s hand is {gap:F3} from its grip at frame {frame}");
            }
        }
    }

    [Fact]
    public void A_rider_without_a_layer_name_is_logged_and_plays_nothing()
    {
        using var t = new TestHost();
        var cart = Spawn<PlayerCart>(t, CartModels.DEFAULT_MINE_CART);
        cart.girl!.animatorLayerName = " ";
        cart.boy!.animatorLayerName = "Nobody";
        t.Frames(1);
        cart.Jump();
        cart.Land();
        cart.girl.PumpCartPump(1f);
        t.Frames(10);
        // Jump, Land and PumpCartPump all reach the girl without a usable layer name, yet the
        // error may appear only once.
        Assert.Single(t.LogSink.Errors, e => e.Message == "CharacterController 'Girl' is missing animatorLayerName");
        // The girl addresses state 0 and the boy states of a layer he does not have: logged once each, nothing thrown.
        Assert.Contains(t.LogSink.Errors, e => e.Message == "AnimationStateMachine 'Girl' - has no state with the identifier 0");
        Assert.Contains(t.LogSink.Errors, e => e.Message.StartsWith("AnimationStateMachine 'Boy' - has no state with the identifier", StringComparison.Ordinal));
        // A state that cannot be found leaves the animator where it was, here still in idle.
        Assert.Equal(Hash("Girl", CharacterController.IN_CART_IDLE), State(cart.girl).fullPathHash);
    }
}
