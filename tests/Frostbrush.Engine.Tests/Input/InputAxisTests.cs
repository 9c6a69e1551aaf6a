/*
 * Drives an InputState through short runs of frames and checks the smoothed and raw axis values.
 * Key and stick reports wait until BeginFrame takes them in and moves the axes, so a test reports
 * first, begins the frame next and reads last. The expected numbers rest on a keyboard rate of 3
 * per second, which is 0.3 in a 0.1 s frame, and on limits of -1 and 1. One theory crosses key
 * scripts with key bindings; the other tests cover the stick, registering axes and refused names.
 */
using System.Collections.Immutable;

namespace Frostbrush.Engine.Tests.Input;

public class InputAxisTests
{
    private const float Step = 0.1f;

    private readonly InputState input = new();

    // Frames are 0.1 s apart. Before each frame: '+' holds the positive key, '-' the negative one,
    // 'b' both, '0' neither. Expected values are what GetAxis reads in that frame.
    private static readonly ImmutableArray<(string Keys, string Values)> Scripts =
    [
        ("+ + + + +", "0.3 0.6 0.9 1 1"),
        ("+ + 0 0 0", "0.3 0.6 0.3 0 0"),
        ("+ + + + - -", "0.3 0.6 0.9 1 -0.3 -0.6"),
        ("- - + +", "-0.3 -0.6 0.3 0.6"),
        ("+ + b b", "0.3 0.6 0.3 0"),
    ];

    /// <summary>
    /// These pairs work without any RegisterAxis call, and a script must give the same values
    /// through either pair of an axis.
    /// </summary>
    private static readonly ImmutableArray<(string Axis, Key Negative, Key Positive)> Bindings =
    [
        (InputState.HorizontalAxis, Key.LeftArrow, Key.RightArrow),
        (InputState.HorizontalAxis, Key.A, Key.D),
        (InputState.VerticalAxis, Key.DownArrow, Key.UpArrow),
        (InputState.VerticalAxis, Key.S, Key.W),
    ];

    public static TheoryData<string, Key, Key, string, string> SmoothingCases
    {
        get
        {
            var cases = new TheoryData<string, Key, Key, string, string>();
            foreach (var (axis, negative, positive) in Bindings)
            {
                // Crossing the lists gives 4 x 5 = 20 cases, so a script added above is run
                // against all the bindings.
                foreach (var (keys, values) in Scripts)
                {
                    cases.Add(axis, negative, positive, keys, values);
                }
            }

            return cases;
        }
    }

    /// <summary>
    /// In "+ + + + - -" the fourth step would reach 1.2 and is cut to 1. Reversing then drops the
    /// axis to 0 before it moves, so the next read is -0.3 and not 0.7. Letting go has no such
    /// snap: 0.6 glides through 0.3 to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(SmoothingCases))]
    public void Keyboard_axes_glide_toward_the_held_direction_and_snap_when_reversed(
        string axis, Key negative, Key positive, string keys, string values)
    {
        var frames = keys.Split(' ');
        // The invariant culture keeps "0.3" parsing the same on machines that write decimals with
        // a comma.
        var expected = values.Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        for (var frame = 0; frame < frames.Length; frame++)
        {
            var held = frames[frame];
            // Both keys are reported in each frame, so a key the symbol does not name is let go.
            input.SetKey(positive, held is "+" or "b");
            input.SetKey(negative, held is "-" or "b");

            input.BeginFrame(Step);

            // Raw values have no glide, and both keys together cancel to 0.
            var raw = held switch { "+" => 1f, "-" => -1f, _ => 0f };
            Assert.Equal(expected[frame], input.GetAxis(axis), 5);
            Assert.Equal(raw, input.GetAxisRaw(axis));
        }
    }

    [Fact]
    public void Horizontal_and_vertical_move_independently()
    {
        input.SetKey(Key.D, true);
        input.BeginFrame(Step);
        input.BeginFrame(Step);

        Assert.Equal(0.6f, input.GetAxis(InputState.HorizontalAxis), 5);
        Assert.Equal(0f, input.GetAxis(InputState.VerticalAxis));
    }

    /// <summary>
    /// At 3 per second 0.05 s gives 0.15, while 1 s and 10 s would give 3 and 30 and are cut to 1.
    /// A frame time of zero is accepted and moves nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.15f)]
    [InlineData(1f, 1f)]
    [InlineData(10f, 1f)]
    public void One_frame_moves_the_axis_by_sensitivity_times_frame_time_up_to_one(float deltaTime, float expected)
    {
        input.SetKey(Key.RightArrow, true);
        input.BeginFrame(deltaTime);

        Assert.Equal(expected, input.GetAxis(InputState.HorizontalAxis), 5);
    }

    /// <summary>
    /// After one frame the held key stands at 0.3, so a stick at -0.2 loses and one at -0.6 wins.
    /// The raw value weighs the key at its full 1, so it stays 1 in both rows. Four frames bring
    /// the key to 1 against a stick at -1, and that tie goes to the keyboard. Stick values out of
    /// range are cut, 1.5 to 1 and -7 to -1.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0.5f, 0.5f, 1f)]
    [InlineData(true, 1, -0.2f, 0.3f, 1f)]
    [InlineData(true, 1, -0.6f, -0.6f, 1f)]
    [InlineData(true, 4, -1f, 1f, 1f)]
    [InlineData(false, 1, -0.4f, -0.4f, -0.4f)]
    [InlineData(false, 1, 1.5f, 1f, 1f)]
    [InlineData(false, 1, -7f, -1f, -1f)]
    public void The_keyboard_or_the_stick_wins_whichever_is_further_from_zero(
        bool holdRight, int frames, float stick, float expectedAxis, float expectedRaw)
    {
        input.SetKey(Key.RightArrow, holdRight);
        input.SetGamepadAxis(InputState.HorizontalAxis, stick);
        for (var i = 0; i < frames; i++)
        {
            input.BeginFrame(Step);
        }

        Assert.Equal(expectedAxis, input.GetAxis(InputState.HorizontalAxis), 5);
        Assert.Equal(expectedRaw, input.GetAxisRaw(InputState.HorizontalAxis), 5);
    }

    [Fact]
    public void A_stick_value_takes_effect_at_the_next_frame_and_stays_until_reported_again()
    {
        input.BeginFrame(Step);
        input.SetGamepadAxis(InputState.VerticalAxis, 0.7f);
        Assert.Equal(0f, input.GetAxis(InputState.VerticalAxis));

        input.BeginFrame(Step);
        input.BeginFrame(Step);
        // The second frame had no new report, so the value was kept; reading 0.7 in full shows
        // that the stick is not smoothed.
        Assert.Equal(0.7f, input.GetAxis(InputState.VerticalAxis));

        input.SetGamepadAxis(InputState.VerticalAxis, 0f);
        input.BeginFrame(Step);
        Assert.Equal(0f, input.GetAxis(InputState.VerticalAxis));
    }

    /// <summary>
    /// The last row shows that a lower-case "horizontal" is not accepted as an axis name.
    /// </summary>
    public static TheoryData<string, Action<InputState>> UnknownAxisCalls => new()
    {
        { "Sideways", i => i.GetAxis("Sideways") },
        { "Sideways", i => i.GetAxisRaw("Sideways") },
        { "Sideways", i => i.SetGamepadAxis("Sideways", 0.5f) },
        { "horizontal", i => i.GetAxis("horizontal") },
    };

    [Theory]
    [MemberData(nameof(UnknownAxisCalls))]
    public void An_unknown_axis_name_throws_and_names_it(string name, Action<InputState> call)
    {
        // Assert.Throws matches the exact type, so an exception derived from ArgumentException
        // would fail here.
        var e = Assert.Throws<ArgumentException>(() => call(input));

        Assert.Contains($"'{name}'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_registered_axis_follows_its_keys_and_rebinding_replaces_the_old_keys()
    {
        input.RegisterAxis("Throttle", [Key.Q], [Key.E]);
        input.RegisterAxis(InputState.HorizontalAxis, [Key.J], [Key.L]);
        input.SetKey(Key.E, true);
        input.SetKey(Key.D, true);
        input.SetKey(Key.L, true);

        input.BeginFrame(Step);

        Assert.Equal(0.3f, input.GetAxis("Throttle"), 5);
        Assert.Equal(1f, input.GetAxisRaw(InputState.HorizontalAxis));

        // D is still down at this point, so a raw 0 after L goes up proves that registering the
        // axis again dropped its earlier keys.
        input.SetKey(Key.L, false);
        input.BeginFrame(Step);

        Assert.Equal(0f, input.GetAxisRaw(InputState.HorizontalAxis));
    }

    [Fact]
    public void An_axis_without_keys_is_driven_by_the_gamepad_alone()
    {
        // Empty key lists are allowed and leave the keyboard's share at 0, so the stick value
        // comes through unchanged.
        input.RegisterAxis("Brake", [], []);
        input.SetGamepadAxis("Brake", 0.25f);
        input.BeginFrame(Step);

        Assert.Equal(0.25f, input.GetAxis("Brake"));
    }

    [Fact]
    public void Registering_an_axis_refuses_a_blank_name_and_Key_None()
    {
        Assert.Throws<ArgumentException>(() => input.RegisterAxis(" ", [Key.Q], [Key.E]));
        Assert.Throws<ArgumentException>(() => input.RegisterAxis("Throttle", [Key.None], [Key.E]));
        // The registration refused above must leave nothing behind, so the name is still unknown.
        Assert.Throws<ArgumentException>(() => input.GetAxis("Throttle"));
    }
}
