using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.Controls;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Machine;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The rink's on-screen driving controls: one layout per scheme under a "controls" layer (child k is scheme k),
/// steering under the left thumb and throttle under the right, with the disabler that shows the chosen one, the
/// chooser to change it, and the fade that makes them faint while the keys or a gamepad drive.
/// </summary>
internal static class TouchControlsBuilder
{
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    private static readonly Vector2 LeftPadSize = new(330f, 140f);
    private static readonly Vector2 RightPadSize = new(140f, 290f);
    private static readonly Vector2 WheelSize = new(250f, 250f);
    private static readonly Vector2 JoystickSize = new(230f, 230f);
    private static readonly Vector2 TiltSize = new(230f, 170f);

    // Clear of the screen's edges and of the key hint along the bottom.
    private static readonly Vector2 LeftCorner = new(40f, -56f);
    private static readonly Vector2 RightCorner = new(-40f, -56f);

    /// <summary>Builds the controls layer on the HUD canvas, its disabler and the chooser; returns the disabler.</summary>
    public static ControlsDisabler Build(SceneBuildContext ctx, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(canvas);
        var root = Fill(ctx, "Touch Controls", canvas);
        root.Transform.SetAsFirstSibling();
        // Faint while the keys or a gamepad drive, so the pads leave the rink's near corners in sight.
        var fadeGroup = root.AddComponent<CanvasGroup>();
        root.AddComponent<TouchControlsFade>(f => f.group = fadeGroup);

        var arrows = Layout(ctx, root.Transform, 0);
        Pad(ctx, arrows, ControlSchemes.LeftArrows2, PadAxis.Horizontal);
        Pad(ctx, arrows, ControlSchemes.RightArrows2, PadAxis.Vertical);

        var wheelAndArrows = Layout(ctx, root.Transform, 1);
        Wheel(ctx, wheelAndArrows, ControlSchemes.SteeringWheel1);
        Pad(ctx, wheelAndArrows, ControlSchemes.RightArrows1, PadAxis.Vertical);

        var wheelAndStick = Layout(ctx, root.Transform, 2);
        Wheel(ctx, wheelAndStick, ControlSchemes.SteeringWheel0);
        Stick(ctx, wheelAndStick, ControlSchemes.MoveJoystick0);

        var tiltAndArrows = Layout(ctx, root.Transform, 3);
        TiltHint(ctx, tiltAndArrows);
        Pad(ctx, tiltAndArrows, ControlSchemes.RightArrows3, PadAxis.Vertical);

        var tiltAndStick = Layout(ctx, root.Transform, 4);
        TiltHint(ctx, tiltAndStick);
        Stick(ctx, tiltAndStick, ControlSchemes.MoveJoystick4);

        var disabler = root.AddComponent<ControlsDisabler>(d => d.controls = root.Transform);
        ChooseControlsPanelBuilder.Build(ctx, canvas, disabler);
        return disabler;
    }

    private static Transform Layout(SceneBuildContext ctx, Transform root, int scheme)
    {
        var layout = Fill(ctx, $"Scheme {scheme}", root);
        layout.AddComponent<CanvasGroup>();
        return layout.Transform;
    }

    private static void Pad(SceneBuildContext ctx, Transform layout, string name, PadAxis axis)
    {
        var left = axis == PadAxis.Horizontal;
        var go = Control(ctx, layout, name, left, left ? LeftPadSize : RightPadSize);
        go.AddComponent<ArrowPad>(p => p.Axis = axis);
    }

    private static void Wheel(SceneBuildContext ctx, Transform layout, string name) =>
        Control(ctx, layout, name, left: true, WheelSize).AddComponent<SteeringWheel>();

    private static void Stick(SceneBuildContext ctx, Transform layout, string name) =>
        Control(ctx, layout, name, left: false, JoystickSize).AddComponent<Joystick>();

    /// <summary>Where the steering would be: a small rocking phone and what to do with it.</summary>
    private static void TiltHint(SceneBuildContext ctx, Transform layout)
    {
        var go = Place(ctx, "Tilt Hint", layout, BottomLeft, BottomLeft, LeftCorner, TiltSize);
        go.AddComponent<Image>(i =>
        {
            i.Color = Color.White.WithAlpha(0f);
            i.RaycastTarget = false;
        });
        go.AddComponent<TiltIndicator>();
        Label(Place(ctx, "Caption", go.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(230f, 28f)),
            "Tilt to steer", 20f, color: new Color(1f, 1f, 1f, 0.85f), bold: true);
    }

    /// <summary>
    /// A control's object: placed in the bottom corner of its side, with a clear image that catches the pointer.
    /// The renderer draws the control itself.
    /// </summary>
    private static GameObject Control(SceneBuildContext ctx, Transform layout, string name, bool left, Vector2 size)
    {
        var corner = left ? BottomLeft : BottomRight;
        var go = Place(ctx, name, layout, corner, corner, left ? LeftCorner : RightCorner, size);
        go.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        return go;
    }
}
