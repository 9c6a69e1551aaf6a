using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>
/// The five ways to drive on a touch screen and the names of their on-screen controls. The scheme in use is the
/// preference "controls"; it is also the child index of its layout under the controls layer and the page of the
/// chooser.
/// </summary>
public static class ControlSchemes
{
    public const string PreferenceKey = "controls";

    /// <summary>Schemes 0 to 4.</summary>
    public const int Count = 5;

    // Scheme 0: arrows left, arrows right.
    public const string LeftArrows2 = "LeftArrows2";
    public const string RightArrows2 = "RightArrows2";

    // Scheme 1: wheel left, arrows right.
    public const string SteeringWheel1 = "steeringWheel1";
    public const string RightArrows1 = "RightArrows1";

    // Scheme 2: wheel left, joystick right.
    public const string SteeringWheel0 = "steeringWheel0";
    public const string MoveJoystick0 = "moveJoystick0";

    // Scheme 3: tilt, arrows right. Scheme 4: tilt, joystick right.
    public const string RightArrows3 = "RightArrows3";
    public const string MoveJoystick4 = "moveJoystick4";

    /// <summary>The scheme the player chose; 0 when none is stored.</summary>
    public static int Stored(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(PreferenceKey, 0);
    }
}
