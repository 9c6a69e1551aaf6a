using System.Collections.ObjectModel;
using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// What the player is doing with keyboard, mouse, touch screen, gamepad and tilt, one frame at a time.
/// The host fills it from the devices; game code reads it.
/// </summary>
/// <remarks>
/// <para>Each frame goes in this order:</para>
/// <list type="number">
/// <item>Between frames the host reports the devices: <see cref="SetKey"/>, <see cref="SetMouseButton"/>,
/// <see cref="SetPointerPosition"/>, <see cref="AddScrollDelta"/>, <see cref="SetTouches"/>,
/// <see cref="SetGamepadAxis"/>, <see cref="SetGamepadButton"/>, <see cref="SetAcceleration"/>, <see cref="SetTilt"/>. Nothing game code reads changes yet.</item>
/// <item>The world calls <see cref="BeginFrame"/> at the start of the frame. What the host reported becomes this
/// frame's input: "went down" and "went up" are worked out against the previous frame, and the axes take
/// one smoothing step.</item>
/// <item>Game code reads the Get methods and properties during the frame; the answers do not change until
/// the next <see cref="BeginFrame"/>, whatever the host reports in the meantime.</item>
/// </list>
/// <para>
/// A key pressed and released between two frames reads as both <see cref="GetKeyDown"/> and
/// <see cref="GetKeyUp"/> in the next frame (with <see cref="GetKey"/> false), so a quick tap is never lost.
/// Reporting the same state again is harmless: a host may simply report every key every frame.
/// </para>
/// <para>
/// Mouse and touch are kept apart: the left mouse button does not show up as a touch, and a touch does not
/// move the pointer. Game code that accepts both reads both.
/// </para>
/// <para>Used from the main thread only.</para>
/// </remarks>
public sealed class InputState
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    /// <summary>How fast a keyboard axis moves toward a held direction, in units per second.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>How fast a keyboard axis falls back to 0 once its keys are let go, in units per second.</summary>
    public const float AxisGravity = 3f;

    /// <summary>Mouse buttons are numbered 0 (left), 1 (right), 2 (middle), then 3 and 4 (side buttons).</summary>
    public const int MouseButtonCount = 5;

    private const int PadButtonCount = (int)GamepadButton.DpadRight + 1;

    private static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;

    private readonly ButtonStates keys = new(KeyCount);
    private readonly ButtonStates mouseButtons = new(MouseButtonCount);
    private readonly ButtonStates padButtons = new(PadButtonCount);
    private readonly Dictionary<string, Axis> axes = new(StringComparer.Ordinal);

    private readonly List<char> reportedTyped = [];
    private readonly List<char> frameTyped = [];
    private readonly List<Touch> reportedTouches = [];
    private readonly List<Touch> frameTouches = [];
    private readonly ReadOnlyCollection<Touch> touchesView;

    private Vector2 reportedPointer;
    private object? keyboardHolder;
    private bool releasingKeyboard;
    private Vector2 reportedScroll;
    private Vector3 reportedAcceleration = FlatAcceleration;
    private float reportedTilt;
    private ScreenInfo screen = new();
    private Vector2 stickHeld;
    private Vector2 stickStep;

    public InputState()
    {
        touchesView = frameTouches.AsReadOnly();
        RegisterAxis(HorizontalAxis, [Key.LeftArrow, Key.A], [Key.RightArrow, Key.D]);
        RegisterAxis(VerticalAxis, [Key.DownArrow, Key.S], [Key.UpArrow, Key.W]);
    }

    /// <summary>
    /// The reading of a device lying flat and still, screen up: gravity straight into the screen, no tilt.
    /// <see cref="Acceleration"/> starts here.
    /// </summary>
    public static Vector3 FlatAcceleration => new(0f, 0f, -1f);

    /// <summary>The pointer (mouse) position this frame, in screen pixels from the top-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the scroll wheel turned since the last frame; Y is the usual wheel, positive away from the player.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>
    /// The device's acceleration in g, gravity included, in the device's frame: X toward the right edge of the
    /// screen, Y toward its top edge, Z out of the screen toward the player. Lying flat and still it reads
    /// (0, 0, -1), <see cref="FlatAcceleration"/>; held upright in portrait it reads (0, -1, 0).
    /// A desktop host may fake it from a gamepad stick or keys.
    /// </summary>
    public Vector3 Acceleration { get; private set; } = FlatAcceleration;

    /// <summary>
    /// How far the device is turned like a steering wheel about its forward axis, from -1 (full left) through 0
    /// (level) to 1 (full right). A phone host works it out from the accelerometer; a desktop host fakes it from
    /// keys or a stick.
    /// </summary>
    public float Tilt { get; private set; }

    /// <summary>Fingers on the screen this frame, in the order the host reported them.</summary>
    public IReadOnlyList<Touch> Touches => touchesView;

    public int TouchCount => frameTouches.Count;

    /// <summary>
    /// The screen the game draws into. Unlike the device input this is not held back until the next frame:
    /// the host replaces it when the window or display changes.
    /// </summary>
    public ScreenInfo Screen
    {
        get => screen;
        set => screen = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Makes what the host reported this frame's input. Called by the world at the start of each frame.</summary>
    /// <param name="unscaledDeltaTime">Real seconds since the previous frame, not slowed by time scale; drives axis smoothing.</param>
    /// <exception cref="ArgumentOutOfRangeException">The delta is negative, NaN or infinite.</exception>
    public void BeginFrame(float unscaledDeltaTime)
    {
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(
                nameof(unscaledDeltaTime), unscaledDeltaTime, "The frame's delta time must be a finite number of seconds, 0 or more.");
        }

        keys.BeginFrame();
        mouseButtons.BeginFrame();
        padButtons.BeginFrame();
        if (releasingKeyboard)
        {
            keyboardHolder = null;
            releasingKeyboard = false;
        }

        PointerPosition = reportedPointer;
        ScrollDelta = reportedScroll;
        reportedScroll = Vector2.Zero;
        Acceleration = reportedAcceleration;
        Tilt = reportedTilt;
        frameTouches.Clear();
        frameTouches.AddRange(reportedTouches);
        frameTyped.Clear();
        frameTyped.AddRange(reportedTyped);
        reportedTyped.Clear();

        foreach (var axis in axes.Values)
        {
            axis.Step(keys, unscaledDeltaTime);
        }

        StepStickDirection();
    }

    // ---- Keyboard ----

    /// <summary>Host: the key is now down or up. <see cref="Key.None"/> is ignored.</summary>
    public void SetKey(Key key, bool down)
    {
        if (key != Key.None)
        {
            keys.Report(KeyIndex(key), down);
        }
    }

    /// <summary>Whether the key is held this frame.</summary>
    public bool GetKey(Key key) => keyboardHolder is null && keys.IsHeld(KeyIndex(key));

    /// <summary>Whether the key went down since the previous frame.</summary>
    public bool GetKeyDown(Key key) => keyboardHolder is null && keys.WentDown(KeyIndex(key));

    /// <summary>Whether the key was let go since the previous frame.</summary>
    public bool GetKeyUp(Key key) => keyboardHolder is null && keys.WentUp(KeyIndex(key));

    // ---- Holding the keyboard ----

    /// <summary>Whether a screen over everything holds the keyboard (see <see cref="HoldKeyboard"/>).</summary>
    public bool IsKeyboardHeld => keyboardHolder is not null;

    /// <summary>
    /// A screen over everything (a modal video, say) takes the keyboard: until <see cref="ReleaseKeyboard"/>, keys,
    /// the axes and typed characters read as idle to everyone else, so the screens below do not act on keys meant
    /// for it. The holder reads its keys with <see cref="GetKeyDownFor"/>. Holding again replaces the holder.
    /// </summary>
    public void HoldKeyboard(object holder)
    {
        keyboardHolder = holder ?? throw new ArgumentNullException(nameof(holder));
        releasingKeyboard = false;
    }

    /// <summary>
    /// Gives the keyboard back, if <paramref name="holder"/> still holds it, from the next frame on: the key that
    /// closed the holder's screen must not reach the screens below in the same frame.
    /// </summary>
    public void ReleaseKeyboard(object holder)
    {
        if (ReferenceEquals(keyboardHolder, holder))
        {
            releasingKeyboard = true;
        }
    }

    /// <summary>Whether the key went down since the previous frame, as <paramref name="reader"/> sees it: the holder of the keyboard, or anyone while nobody holds it.</summary>
    public bool GetKeyDownFor(Key key, object reader) =>
        (keyboardHolder is null || ReferenceEquals(keyboardHolder, reader)) && keys.WentDown(KeyIndex(key));

    // ---- Gamepad buttons ----

    /// <summary>Host: a gamepad button is now down or up. Like keys, a press and release between frames reads as both.</summary>
    public void SetGamepadButton(GamepadButton button, bool down) => padButtons.Report(PadIndex(button), down);

    /// <summary>Whether the gamepad button is held this frame; idle while a screen holds the keyboard.</summary>
    public bool GetGamepadButton(GamepadButton button) => keyboardHolder is null && padButtons.IsHeld(PadIndex(button));

    /// <summary>Whether the gamepad button went down since the previous frame; idle while a screen holds the keyboard.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => keyboardHolder is null && padButtons.WentDown(PadIndex(button));

    /// <summary>
    /// The screen direction (y down, one of the four unit steps) the left stick was pushed into this frame, or zero:
    /// a push past half way counts once, and again only after the stick has come back toward the middle, so menus
    /// step one control per push.
    /// </summary>
    public Vector2 StickStep => keyboardHolder is null ? stickStep : Vector2.Zero;

    // ---- Typed text ----

    /// <summary>
    /// Host: a character the keyboard typed (with the keyboard layout and shift applied). Control characters are
    /// ignored: Backspace, Enter and the arrows are keys.
    /// </summary>
    public void AddTypedCharacter(char character)
    {
        if (!char.IsControl(character))
        {
            reportedTyped.Add(character);
        }
    }

    /// <summary>The characters typed since the previous frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => keyboardHolder is null ? frameTyped : [];

    // ---- Axes ----

    /// <summary>
    /// The axis this frame in [-1, 1]: the smoothed keyboard value or the gamepad stick, whichever is further
    /// from 0 (the keyboard on a tie).
    /// </summary>
    /// <remarks>
    /// Holding a key moves the keyboard value toward ±1 at <see cref="AxisSensitivity"/> per second; pressing
    /// the opposite way first snaps it to 0; with neither (or both) held it falls back to 0 at
    /// <see cref="AxisGravity"/> per second. One step is taken per <see cref="BeginFrame"/>.
    /// </remarks>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public float GetAxis(string axisName)
    {
        var axis = FindAxis(axisName);
        return keyboardHolder is null ? LargerMagnitude(axis.Smoothed, axis.Stick) : 0f;
    }

    /// <summary>The axis this frame without smoothing: -1, 0 or 1 from the keys, or the stick if it is further from 0.</summary>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public float GetAxisRaw(string axisName)
    {
        var axis = FindAxis(axisName);
        return keyboardHolder is null ? LargerMagnitude(axis.Raw, axis.Stick) : 0f;
    }

    /// <summary>
    /// Host: a gamepad stick or trigger's position for an axis, with the host's dead zone already applied.
    /// Clamped to [-1, 1]; kept until the host reports it again.
    /// </summary>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN.</exception>
    public void SetGamepadAxis(string axisName, float value)
    {
        var axis = FindAxis(axisName);
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Gamepad value for axis '{axisName}' is NaN.");
        }

        axis.ReportedStick = System.Math.Clamp(value, -1f, 1f);
    }

    /// <summary>
    /// Adds an axis driven by keys, or changes the keys of an existing one (its current value carries over).
    /// Either list may be empty, e.g. for an axis only a gamepad drives.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or blank, or a key is not a real key.</exception>
    public void RegisterAxis(string name, IEnumerable<Key> negativeKeys, IEnumerable<Key> positiveKeys)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(negativeKeys);
        ArgumentNullException.ThrowIfNull(positiveKeys);
        var negative = ToKeyIndices(negativeKeys, nameof(negativeKeys));
        var positive = ToKeyIndices(positiveKeys, nameof(positiveKeys));
        if (axes.TryGetValue(name, out var existing))
        {
            existing.Bind(negative, positive);
        }
        else
        {
            axes.Add(name, new Axis(negative, positive));
        }
    }

    // ---- Mouse and touch ----

    /// <summary>Host: where the pointer is, in screen pixels from the top-left corner.</summary>
    public void SetPointerPosition(Vector2 position)
    {
        RequireFinite(position, nameof(position));
        reportedPointer = position;
    }

    /// <summary>Host: the wheel turned. Everything added before a frame is that frame's <see cref="ScrollDelta"/>.</summary>
    public void AddScrollDelta(Vector2 delta)
    {
        RequireFinite(delta, nameof(delta));
        reportedScroll += delta;
    }

    /// <summary>Host: a mouse button is now down or up.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not 0 to <see cref="MouseButtonCount"/> - 1.</exception>
    public void SetMouseButton(int button, bool down) => mouseButtons.Report(ButtonIndex(button), down);

    /// <summary>Whether the mouse button (0 left, 1 right, 2 middle) is held this frame.</summary>
    public bool GetMouseButton(int button) => mouseButtons.IsHeld(ButtonIndex(button));

    /// <summary>Whether the mouse button went down since the previous frame.</summary>
    public bool GetMouseButtonDown(int button) => mouseButtons.WentDown(ButtonIndex(button));

    /// <summary>Whether the mouse button was let go since the previous frame.</summary>
    public bool GetMouseButtonUp(int button) => mouseButtons.WentUp(ButtonIndex(button));

    /// <summary>
    /// Host: every finger on the screen, with the phase the host worked out for each. The list is copied and
    /// kept until the next call, so the host reports the whole list before every frame (an empty one when no
    /// finger is down).
    /// </summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        reportedTouches.Clear();
        reportedTouches.AddRange(touches);
    }

    /// <summary>The touch at <paramref name="index"/> in this frame's list.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="TouchCount"/>.</exception>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)frameTouches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {frameTouches.Count} touches this frame.");
        }

        return frameTouches[index];
    }

    // ---- Tilt ----

    /// <summary>Host: the accelerometer reading, in g, in the frame described on <see cref="Acceleration"/>.</summary>
    public void SetAcceleration(Vector3 acceleration)
    {
        RequireFinite(acceleration.X, acceleration.Y, acceleration.Z, nameof(acceleration));
        reportedAcceleration = acceleration;
    }

    /// <summary>Host: the steering tilt described on <see cref="Tilt"/>, clamped to [-1, 1]; kept until reported again.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN.</exception>
    public void SetTilt(float tilt)
    {
        if (float.IsNaN(tilt))
        {
            throw new ArgumentOutOfRangeException(nameof(tilt), tilt, "The tilt reading is NaN.");
        }

        reportedTilt = System.Math.Clamp(tilt, -1f, 1f);
    }

    private Axis FindAxis(string axisName)
    {
        ArgumentNullException.ThrowIfNull(axisName);
        if (axes.TryGetValue(axisName, out var axis))
        {
            return axis;
        }

        throw new ArgumentException(
            $"Input axis '{axisName}' is not set up. Known axes: {string.Join(", ", axes.Keys)}.", nameof(axisName));
    }

    /// <summary>Works out <see cref="StickStep"/>: the stick past half way picks its main axis; below a third it is back.</summary>
    private void StepStickDirection()
    {
        var x = axes[HorizontalAxis].Stick;
        var y = -axes[VerticalAxis].Stick;
        var direction = MathF.Max(MathF.Abs(x), MathF.Abs(y)) < 0.5f ? Vector2.Zero
            : MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, MathF.Sign(y));
        var back = MathF.Max(MathF.Abs(x), MathF.Abs(y)) < 1f / 3f;
        stickStep = direction != Vector2.Zero && direction != stickHeld ? direction : Vector2.Zero;
        if (stickStep != Vector2.Zero)
        {
            stickHeld = direction;
        }
        else if (back)
        {
            stickHeld = Vector2.Zero;
        }
    }

    private static int PadIndex(GamepadButton button)
    {
        var index = (int)button;
        if ((uint)index >= PadButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button this game knows.");
        }

        return index;
    }

    private static float LargerMagnitude(float keyboard, float stick) =>
        MathF.Abs(stick) > MathF.Abs(keyboard) ? stick : keyboard;

    private static int KeyIndex(Key key)
    {
        var index = (int)key;
        if ((uint)index >= (uint)KeyCount)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key this game knows.");
        }

        return index;
    }

    private static int ButtonIndex(int button)
    {
        if ((uint)button >= MouseButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, $"Mouse buttons are numbered 0 to {MouseButtonCount - 1}.");
        }

        return button;
    }

    private static int[] ToKeyIndices(IEnumerable<Key> keys, string paramName)
    {
        var indices = new List<int>();
        foreach (var key in keys)
        {
            if (key == Key.None || (uint)key >= (uint)KeyCount)
            {
                throw new ArgumentException($"'{key}' cannot drive an axis; it is not a real key.", paramName);
            }

            indices.Add((int)key);
        }

        return [.. indices];
    }

    private static void RequireFinite(Vector2 value, string paramName) => RequireFinite(value.X, value.Y, 0f, paramName);

    private static void RequireFinite(float x, float y, float z, string paramName)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z))
        {
            throw new ArgumentOutOfRangeException(paramName, "Input positions and readings must be finite numbers.");
        }
    }

    /// <summary>Held / went down / went up for a set of keys or buttons.</summary>
    private sealed class ButtonStates(int count)
    {
        private readonly bool[] reported = new bool[count];
        private readonly bool[] pressedSinceFrame = new bool[count];
        private readonly bool[] releasedSinceFrame = new bool[count];
        private readonly bool[] held = new bool[count];
        private readonly bool[] wentDown = new bool[count];
        private readonly bool[] wentUp = new bool[count];

        public void Report(int index, bool down)
        {
            if (reported[index] == down)
            {
                return;
            }

            reported[index] = down;
            if (down)
            {
                pressedSinceFrame[index] = true;
            }
            else
            {
                releasedSinceFrame[index] = true;
            }
        }

        public void BeginFrame()
        {
            Array.Copy(reported, held, count);
            Array.Copy(pressedSinceFrame, wentDown, count);
            Array.Copy(releasedSinceFrame, wentUp, count);
            Array.Clear(pressedSinceFrame);
            Array.Clear(releasedSinceFrame);
        }

        public bool IsHeld(int index) => held[index];

        public bool WentDown(int index) => wentDown[index];

        public bool WentUp(int index) => wentUp[index];
    }

    private sealed class Axis(int[] negativeKeys, int[] positiveKeys)
    {
        private int[] negative = negativeKeys;
        private int[] positive = positiveKeys;

        /// <summary>-1, 0 or 1 from the keys held this frame.</summary>
        public float Raw { get; private set; }

        public float Smoothed { get; private set; }

        /// <summary>The stick value for this frame.</summary>
        public float Stick { get; private set; }

        /// <summary>The last stick value the host reported, taken up at the next frame.</summary>
        public float ReportedStick { get; set; }

        public void Bind(int[] negativeKeys, int[] positiveKeys)
        {
            negative = negativeKeys;
            positive = positiveKeys;
        }

        public void Step(ButtonStates keys, float deltaTime)
        {
            Stick = ReportedStick;
            var target = (AnyHeld(keys, positive) ? 1f : 0f) - (AnyHeld(keys, negative) ? 1f : 0f);
            Raw = target;

            if (target == 0f)
            {
                Smoothed = MoveTowards(Smoothed, 0f, AxisGravity * deltaTime);
                return;
            }

            // Turning around starts from the middle rather than crawling back through it.
            if (Smoothed != 0f && MathF.Sign(Smoothed) != MathF.Sign(target))
            {
                Smoothed = 0f;
            }

            Smoothed = MoveTowards(Smoothed, target, AxisSensitivity * deltaTime);
        }

        private static bool AnyHeld(ButtonStates keys, int[] indices)
        {
            foreach (var index in indices)
            {
                if (keys.IsHeld(index))
                {
                    return true;
                }
            }

            return false;
        }

        private static float MoveTowards(float current, float target, float maxStep)
        {
            var gap = target - current;
            return MathF.Abs(gap) <= maxStep ? target : current + MathF.Sign(gap) * maxStep;
        }
    }
}
