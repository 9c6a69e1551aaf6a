/*
 * Drives the ice machine's rig through whole physics steps and checks what results: speed limits,
 * braking, steering, pushing, halting and handling figures. The direct tests build a car at one
 * upgrade level, attach a TestDriver that passes its Steer and Throttle to Move on each fixed
 * update, and alternate Steps with assertions. The others hand HandlingProbe a factory that builds
 * each car in its own PhysicsScene, so nothing carries over between measurements. A step is 0.02
 * s, so 50 steps make a second.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Physics;

public class CarControllerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, every InlineData row included, so this
    /// world starts without the cars of other cases.
    /// </summary>
    private readonly PhysicsScene scene = new();

    /// <summary>
    /// Input persists: a Throttle or Steer set once is applied at every later step until the test
    /// changes it.
    /// </summary>
    private TestDriver Drive(CarController car) => car.GameObject.AddComponent<TestDriver>(d => d.Car = car);

    [Fact]
    public void More_engine_on_the_same_tyres_never_pulls_away_slower()
    {
        // Far more torque than the tyres carry: without the traction control the wheels spin and the car crawls.
        float TimeToTop(float torque, bool tractionControl) => new HandlingProbe(() =>
        {
            // Only the torque differs between runs; level zero's grip and top speed stay, so the
            // times compare like with like.
            var car = new PhysicsScene().Car(MachineLevel.Zero with { Torque = torque });
            car.TractionControl = tractionControl;
            return car;
        }).MeasureAcceleration().Seconds;

        var times = new[] { 400f, 1000f, 3000f, 8000f }.Select(t => TimeToTop(t, tractionControl: true)).ToArray();
        for (var i = 1; i < times.Length; i++)
        {
            // Once the tyres are the limit, extra torque can't shorten the time, so equal times
            // pass and 0.05 s of slack is allowed.
            Assert.True(times[i] <= times[i - 1] + 0.05f, $"{string.Join(", ", times)}");
        }

        Assert.True(TimeToTop(8000f, tractionControl: false) > times[^1] + 0.2f, "the spinning wheels lose time without it");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(9)]
    public void Full_throttle_reaches_the_top_speed_and_not_more(int level)
    {
        var car = scene.Car(MachineLevel.ByNumber(level));
        var driver = Drive(car);
        var top = car.TopSpeedMetresPerSecond;
        driver.Throttle = 1f;

        var fastest = 0f;
        // 1000 steps are 20 s, well beyond the 12 s that the slowest level may take to reach its
        // top speed in the handling test.
        for (var i = 0; i < 1000; i++)
        {
            scene.Steps(1);
            fastest = MathF.Max(fastest, car.CurrentSpeed);
        }

        // The peak shows the limit is reached and not overshot; the same band on the final speed
        // shows it is also held.
        Assert.InRange(fastest, top * 0.97f, top + 0.01f);
        Assert.InRange(car.CurrentSpeed, top * 0.97f, top + 0.01f);
        Assert.False(car.Reversing);
    }

    [Fact]
    public void Pushed_past_the_top_speed_the_car_is_held_to_it()
    {
        var car = scene.Car(MachineLevel.Zero);
        var driver = Drive(car);
        scene.Steps(20);

        // Level zero tops out between 3 and 4 m/s in the handling test, so 10 m/s is far over the
        // limit, and a single step has to bring it back.
        car.Body!.Velocity = car.Transform.Forward * 10f;
        scene.Steps(1);

        Assert.InRange(car.CurrentSpeed, 0f, car.TopSpeedMetresPerSecond + 0.01f);
        _ = driver;
    }

    [Fact]
    public void Negative_throttle_brakes_while_rolling_forward_then_reverses()
    {
        var car = scene.Car(MachineLevel.Five);
        var driver = Drive(car);
        driver.Throttle = 1f;
        scene.Steps(150);
        var cruising = car.ForwardSpeed;
        Assert.True(cruising > 8f);

        driver.Throttle = -1f;
        var last = cruising;
        // Stays -1 if the car never slows to 0.3 m/s within the 500 steps; -1 × 0.02 s then falls
        // outside the accepted range and fails the test. Stopping at i = 100 gives 2 s and passes.
        var stoppedAfter = -1;
        for (var i = 0; i < 500 && stoppedAfter < 0; i++)
        {
            scene.Steps(1);
            // At or below 0.3 m/s the change to reverse may begin, so the braking rules are
            // checked only above it.
            if (car.ForwardSpeed > 0.3f)
            {
                Assert.False(car.Reversing, $"reversing at {car.ForwardSpeed} m/s forward");
                Assert.True(car.ForwardSpeed <= last + 1e-3f, "braking never speeds the car up");
                // Braking and driving exclude each other: while the car still rolls forward,
                // negative throttle gives brake torque and no motor torque.
                Assert.All(car.Wheels, w => Assert.True(w.BrakeTorque > 0f && w.MotorTorque == 0f));
            }
            else
            {
                stoppedAfter = i;
            }

            last = car.ForwardSpeed;
        }

        // Braked to a stop in a few seconds on the tyres' grip, not in one step.
        Assert.InRange(stoppedAfter * PhysicsScene.Step, 0.8f, 6f);

        scene.Steps(400);
        Assert.True(car.Reversing);
        Assert.True(car.ForwardSpeed < -1f, $"backing at {car.ForwardSpeed}");
        // ForwardSpeed is negative when backing, so its sign is flipped before it is compared with
        // the reverse share of the top speed.
        Assert.True(-car.ForwardSpeed <= (car.TopSpeedMetresPerSecond * car.ReverseSpeedFraction) + 0.01f);
        Assert.All(car.Wheels, w => Assert.True(w.MotorTorque < 0f && w.BrakeTorque == 0f));
    }

    [Fact]
    public void Steering_right_turns_right_and_left_turns_left()
    {
        foreach (var (steer, sign) in new[] { (1f, 1f), (-1f, -1f) })
        {
            // Both cars start at the origin, so each direction gets its own world to keep them
            // from meeting.
            var world = new PhysicsScene();
            var car = world.Car(MachineLevel.Five);
            var driver = car.GameObject.AddComponent<TestDriver>(d => d.Car = car);
            driver.Throttle = 0.5f;
            driver.Steer = steer;
            world.Steps(100);

            // Heading +z, so turning right (towards +x) moves it to +x.
            Assert.True(car.Transform.Position.X * sign > 1f, $"steer {steer}: {car.Transform.Position}");
            // The last argument is a tolerance: steering right accepts 5° to 85° and left -85° to
            // -5°, so this mainly checks the sign.
            Assert.Equal(steer * 45f, car.Wheels[0].SteerAngle, 40f);
        }
    }

    [Fact]
    public void Handling_grows_with_the_upgrades()
    {
        var figures = new Dictionary<int, HandlingFigures>();
        foreach (var level in new[] { 0, 5, 9 })
        {
            figures[level] = new HandlingProbe(() => new PhysicsScene().Car(MachineLevel.ByNumber(level))).Measure();
        }

        // These three bands don't overlap, so passing them also proves that the top speed rises
        // with the level.
        Assert.InRange(figures[0].TopSpeed, 3f, 4f);
        Assert.InRange(figures[5].TopSpeed, 10f, 12f);
        Assert.InRange(figures[9].TopSpeed, 16f, 19f);

        // The slow machine is slow to get going; upgraded it gets there in a couple of seconds.
        Assert.InRange(figures[0].TimeToTopSpeed, 4f, 12f);
        Assert.InRange(figures[5].TimeToTopSpeed, 1f, 4f);
        Assert.InRange(figures[9].TimeToTopSpeed, 1f, 4f);

        // A wider steer angle turns tighter; even the slowest turns round inside the rink's 30 m.
        Assert.True(figures[0].TurningCircle > figures[5].TurningCircle && figures[5].TurningCircle > figures[9].TurningCircle);
        Assert.InRange(figures[0].TurningCircle, 8f, 25f);
        Assert.InRange(figures[9].TurningCircle, 3f, 10f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Kept_flat_on_the_ice_the_machine_handles_as_it_does_free(int level)
    {
        var flat = CarRigSettings.IceMachine with { Constraints = CarRigSettings.FlatOnTheIce };
        var free = new HandlingProbe(() => new PhysicsScene().Car(MachineLevel.ByNumber(level))).Measure();
        var kept = new HandlingProbe(() =>
        {
            var car = new PhysicsScene().Car(MachineLevel.ByNumber(level), settings: flat);
            // Works alongside the rig's constraints: after every frame it sets height, pitch and
            // roll back to zero and leaves x, z and heading alone.
            car.GameObject.AddComponent<FlatKeeper>();
            return car;
        }).Measure();

        // Each tolerance is a share of the free machine's figure, so it scales with the level: a
        // 10 m turning circle may differ by 1 m.
        Assert.Equal(free.TopSpeed, kept.TopSpeed, free.TopSpeed * 0.03f);
        Assert.Equal(free.TurningCircle, kept.TurningCircle, free.TurningCircle * 0.1f);
        Assert.Equal(free.TimeToTopSpeed, kept.TimeToTopSpeed, free.TimeToTopSpeed * 0.25f);
    }

    [Fact]
    public void Handling_probe_repeats_to_the_last_digit()
    {
        // Every scene gets the default seed 1, so two runs start alike and must agree without any
        // tolerance.
        HandlingFigures Run() => new HandlingProbe(() => new PhysicsScene().Car(MachineLevel.One)).Measure();
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Full_lock_at_the_fastest_machines_top_speed_runs_wide_without_spinning_or_tipping(float steer)
    {
        var car = scene.Car(MachineLevel.Nine);
        var driver = Drive(car);
        driver.Throttle = 1f;
        scene.Steps(250);
        Assert.True(car.CurrentSpeed > 15f);

        driver.Steer = steer;
        var turned = 0f;
        var heading = Heading(car);
        for (var i = 0; i < 200; i++)
        {
            scene.Steps(1);
            var v = car.Body!.Velocity;
            // Sideslip is the angle between the horizontal velocity and the heading. Rounding can
            // push the dot product of two unit vectors just past 1, where Acos returns NaN, hence
            // the clamp.
            var sideslip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(v.X, 0f, v.Z)), car.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(sideslip < 30f, $"step {i}: sliding {sideslip:F0}° off its heading");
            // Up.Y is the cosine of the tilt, so 0.95 allows about 18°.
            Assert.True(car.Transform.Up.Y > 0.95f, $"step {i}: tipping, up = {car.Transform.Up}");
            var now = Heading(car);
            // Adding up small wrapped changes lets the total pass half a turn, which comparing
            // only the first and last heading would not.
            turned += Wrap(now - heading);
            heading = now;
        }

        // It does turn, the way it was steered.
        Assert.True(turned * steer > 1f, $"turned only {turned} rad");
    }

    [Fact]
    public void Machine_pushes_a_cone_ahead_of_it()
    {
        var car = scene.Car(MachineLevel.Five);
        var driver = Drive(car);
        // Half its 0.8 m height puts the cone's foot on the ice; it stands 0.3 m off the machine's
        // centre line.
        var cone = scene.CapsuleBody(new Vector3(0.3f, 0.4f, 6f), 0.2f, 0.8f, 1, 2f, name: "cone");
        driver.Throttle = 0.4f;

        scene.Steps(200);

        var ahead = Vector3.Dot(cone.Transform.Position - car.Transform.Position, car.Transform.Forward);
        var beside = MathF.Abs(Vector3.Dot(cone.Transform.Position - car.Transform.Position, car.Transform.Right));
        // One clearance is enough, since the cone may slip off to the side: 2.35 m ahead or 1.25 m
        // beside, counting the cone's 0.2 m radius less 5 cm of slack.
        Assert.True(ahead > 2.2f + 0.2f - 0.05f || beside > 1.1f + 0.2f - 0.05f, $"the cone is inside the machine: ahead {ahead}, beside {beside}");
        Assert.True(cone.Transform.Position.Z > 7f, "the cone was pushed on");
    }

    [Fact]
    public void A_halted_car_stays_at_rest_with_its_wheels_still()
    {
        var car = scene.Car(MachineLevel.Zero);
        var driver = Drive(car);
        driver.Throttle = 1f;
        driver.Steer = 1f;
        scene.Steps(150);
        Assert.True(car.Wheels.All(w => MathF.Abs(w.Rpm) > 10f), "the wheels turn at speed before the halt");

        driver.Throttle = 0f;
        driver.Steer = 0f;
        car.Halt();
        // Checked before another step runs, so Halt itself has to zero the wheel speeds and the
        // steer angle.
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
        Assert.Equal(0f, car.CurrentSteerAngle);

        // Without the halt the still-turning wheels would pull the car away on their own.
        scene.Steps(50);
        Assert.True(car.CurrentSpeed < 0.05f, $"rolled away at {car.CurrentSpeed} m/s");
    }

    /// <summary>
    /// Zero along +z and growing towards +x, so a right turn raises the heading and matches the
    /// sign of a positive steer.
    /// </summary>
    private static float Heading(CarController car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z);

    /// <summary>
    /// Two headings differ by at most a full turn, so one correction is enough: from 3.1 to -3.1
    /// the raw -6.2 becomes about 0.08.
    /// </summary>
    private static float Wrap(float a) => a > MathF.PI ? a - (2f * MathF.PI) : a < -MathF.PI ? a + (2f * MathF.PI) : a;
}
