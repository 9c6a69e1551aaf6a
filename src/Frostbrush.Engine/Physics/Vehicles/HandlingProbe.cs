using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Measures a car's handling by driving it: each measurement asks the factory for a fresh world with the car standing
/// on open ice, then steps that world at exactly one 50 Hz physics step per frame (no wall clock, so the figures repeat
/// to the last digit). Used by the handling benchmark and the tuning tests.
/// </summary>
public sealed class HandlingProbe
{
    private const float Step = 0.02f;

    // Below this speed (m/s) the stopping run brakes on the hand brake: the foot brake would soon reverse the car.
    private const float WalkingPace = 0.5f;

    // How much faster than the mark (m/s) the stopping run rolls before it brakes.
    private const float BrakingRunIn = 0.15f;
    private readonly Func<CarController> buildCar;

    /// <param name="buildCar">Builds a new world with one car on open ice and returns the car's controller.</param>
    public HandlingProbe(Func<CarController> buildCar)
    {
        ArgumentNullException.ThrowIfNull(buildCar);
        this.buildCar = buildCar;
    }

    /// <summary>Share of the top speed the acceleration time is measured to.</summary>
    public float TopSpeedShare { get; init; } = 0.95f;

    /// <summary>Steady speed of the turning-circle run (m/s); a car slower than this turns at 90 % of its top speed.</summary>
    public float TurnSpeed { get; init; } = 3f;

    /// <summary>Longest simulated time a run may take, seconds.</summary>
    public float MaximumSeconds { get; init; } = 60f;

    public HandlingFigures Measure()
    {
        var (top, time) = MeasureAcceleration();
        var (diameter, held) = MeasureTurn(MathF.Min(TurnSpeed, 0.9f * top));
        return new HandlingFigures(top, time, TopSpeedShare, diameter, held);
    }

    /// <summary>Full throttle, straight, from rest until the speed stops rising: top speed and time to the share of it.</summary>
    public (float TopSpeed, float Seconds) MeasureAcceleration()
    {
        var (speeds, top) = RunStraight();
        return (top, StepsTo(speeds, TopSpeedShare * top));
    }

    /// <summary>
    /// The same straight run: top speed and the time from rest to <paramref name="speed"/> (m/s), NaN if the car never
    /// got there. A fixed speed, unlike the share of the top speed, is reached no later by a car with a higher top speed.
    /// </summary>
    public (float TopSpeed, float Seconds) MeasureAcceleration(float speed)
    {
        var (speeds, top) = RunStraight();
        return (top, SecondsTo(speeds, speed));
    }

    /// <summary>
    /// Distance (m) the car runs on full foot brake, straight, from <paramref name="speed"/> (m/s) until it stands; NaN
    /// if it never got up to that speed. The car brakes from a steady roll a little faster and the distance counts from
    /// the moment it passes <paramref name="speed"/>, so every car starts from the same speed. The last walking pace is
    /// braked on the hand brake, so the foot brake never turns into reverse and only the tyres and brakes count.
    /// </summary>
    public float MeasureStoppingDistance(float speed)
    {
        var car = buildCar();
        var driver = car.GameObject.AddComponent<ProbeDriver>(d => d.Car = car);
        Settle(car);
        var body = car.Body ?? throw new InvalidOperationException("The car has no rigid body.");
        var steps = (int)(MaximumSeconds / Step);
        var cruise = new SpeedHold(speed + BrakingRunIn);

        // Up to speed, then a second held there so every car starts braking from the same steady roll.
        var held = 0;
        for (var i = 0; i < steps && held < 50; i++)
        {
            driver.Accel = cruise.Throttle(car.ForwardSpeed);
            car.World.Step(Step);
            held = held > 0 || car.ForwardSpeed >= speed + (0.5f * BrakingRunIn) ? held + 1 : 0;
        }

        if (held < 50)
        {
            return float.NaN;
        }

        var heading = car.Transform.Forward;
        var position = Vector3.Dot(body.WorldCenterOfMass, heading);
        var rolling = car.ForwardSpeed;
        float? start = null;
        for (var i = 0; i < steps; i++)
        {
            if (rolling <= 0.01f)
            {
                return start is { } from ? position - from : float.NaN;
            }

            (driver.Accel, driver.Handbrake) = rolling > WalkingPace ? (-1f, 0f) : (0f, 1f);
            car.World.Step(Step);
            var (before, was) = (position, rolling);
            (position, rolling) = (Vector3.Dot(body.WorldCenterOfMass, heading), car.ForwardSpeed);
            if (start is null && rolling <= speed)
            {
                // Where in this step the speed came down through the mark, taking the slowing as even over it.
                start = before + ((position - before) * (was - speed) / MathF.Max(was - rolling, 1e-6f));
            }
        }

        return float.NaN;
    }

    private (float[] Speeds, float Top) RunStraight()
    {
        var car = buildCar();
        var driver = car.GameObject.AddComponent<ProbeDriver>(d => d.Car = car);
        Settle(car);
        driver.Accel = 1f;
        var steps = (int)(MaximumSeconds / Step);
        var speeds = new float[steps];
        var top = 0f;
        var lastRise = 0;
        for (var i = 0; i < steps; i++)
        {
            car.World.Step(Step);
            speeds[i] = car.CurrentSpeed;
            if (speeds[i] > top + 1e-3f)
            {
                top = speeds[i];
                lastRise = i;
            }

            if (i - lastRise > 100)
            {
                return (speeds[..(i + 1)], top);
            }
        }

        return (speeds, top);
    }

    /// <summary>Seconds from rest until the speed first reached <paramref name="speed"/>, to the step.</summary>
    private static float StepsTo(float[] speeds, float speed)
    {
        for (var i = 0; i < speeds.Length; i++)
        {
            if (speeds[i] >= speed)
            {
                return (i + 1) * Step;
            }
        }

        return float.NaN;
    }

    /// <summary>Seconds from rest until the speed reached <paramref name="speed"/>, taken between the steps either side.</summary>
    private static float SecondsTo(float[] speeds, float speed)
    {
        for (var i = 0; i < speeds.Length; i++)
        {
            if (speeds[i] >= speed)
            {
                var before = i > 0 ? speeds[i - 1] : 0f;
                var share = (speed - before) / MathF.Max(speeds[i] - before, 1e-6f);
                return (i + share) * Step;
            }
        }

        return float.NaN;
    }

    /// <summary>
    /// Diameter (m) of the circle the centre of mass runs at full right lock, holding <paramref name="speed"/>; NaN if it
    /// never came round. The speed actually held over the circle is returned too.
    /// </summary>
    public float MeasureTurningCircle(float speed) => MeasureTurn(speed).Diameter;

    /// <inheritdoc cref="MeasureTurningCircle"/>
    public (float Diameter, float HeldSpeed) MeasureTurn(float speed)
    {
        var car = buildCar();
        var driver = car.GameObject.AddComponent<ProbeDriver>(d => d.Car = car);
        Settle(car);
        var body = car.Body ?? throw new InvalidOperationException("The car has no rigid body.");
        var steps = (int)(MaximumSeconds / Step);
        var cruise = new SpeedHold(speed);

        // Up to speed in a straight line, then full lock; let the turn settle for two seconds.
        var settle = 0;
        for (var i = 0; i < steps && settle < 100; i++)
        {
            driver.Accel = cruise.Throttle(car.ForwardSpeed);
            if (settle > 0 || car.ForwardSpeed >= 0.97f * speed || i * Step > MaximumSeconds * 0.5f)
            {
                driver.Steer = 1f;
                settle++;
            }

            car.World.Step(Step);
        }

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var turned = 0f;
        var held = 0f;
        var heading = Heading(car);
        for (var i = 0; i < steps; i++)
        {
            driver.Accel = cruise.Throttle(car.ForwardSpeed);
            car.World.Step(Step);
            held += car.CurrentSpeed;
            var p = body.WorldCenterOfMass;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
            var now = Heading(car);
            var delta = now - heading;
            delta = delta > MathF.PI ? delta - (2f * MathF.PI) : delta < -MathF.PI ? delta + (2f * MathF.PI) : delta;
            turned += delta;
            heading = now;
            if (MathF.Abs(turned) >= 2f * MathF.PI)
            {
                var size = max - min;
                return ((size.X + size.Y) * 0.5f, held / (i + 1));
            }
        }

        return (float.NaN, held / steps);
    }

    private static void Settle(CarController car)
    {
        // Let the suspension take the weight before the run starts.
        for (var i = 0; i < 50; i++)
        {
            car.World.Step(Step);
        }
    }

    /// <summary>Throttle (positive) or brake (negative) to hold a speed: proportional plus the integral of the error.</summary>
    private sealed class SpeedHold(float target)
    {
        private float integral;

        public float Throttle(float speed)
        {
            var error = target - speed;
            // Integrate only near the target, so the run-up does not wind it up.
            if (MathF.Abs(error) < 0.5f)
            {
                integral = Math.Clamp(integral + (error * Step), -1f, 1f);
            }

            return Math.Clamp((error * 2f) + integral, -1f, 1f);
        }
    }

    private static float Heading(CarController car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z);
    }
}
