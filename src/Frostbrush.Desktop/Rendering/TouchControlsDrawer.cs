using System.Numerics;
using Frostbrush.Engine.Controls;
using Frostbrush.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;
using UiImage = Frostbrush.Engine.UI.Image;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// Draws the on-screen driving controls in their UI rectangles, see-through so the rink shows beneath: arrow pads
/// with the held arrow lit, the steering wheel turned to its angle, the joystick's knob where it is, and the
/// rocking phone of the tilt hint. Everything fades with the canvas groups above the control.
/// </summary>
internal static class TouchControlsDrawer
{
    private static readonly Vector3 Glass = new(1f, 1f, 1f);
    private static readonly Vector3 Lit = new(0.36f, 0.78f, 1f);
    private static readonly Vector3 Dark = new(0.04f, 0.07f, 0.12f);

    /// <summary>Draws the control or tilt hint on the image's object, if it has one; false for any other image.</summary>
    public static bool TryDraw(UiImage image, in UiDrawItem item)
    {
        var fade = item.Multiplier.A;
        var components = image.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ArrowPad pad:
                    DrawPad(pad, item.Rect, fade);
                    return true;
                case SteeringWheel wheel:
                    DrawWheel(wheel, item.Rect, fade);
                    return true;
                case Joystick stick:
                    DrawJoystick(stick, item.Rect, fade);
                    return true;
                case TiltIndicator tilt:
                    DrawTilt(tilt, item.Rect, fade);
                    return true;
            }
        }

        return false;
    }

    private static void DrawPad(ArrowPad pad, Rect rect, float fade)
    {
        if (fade <= 0f)
        {
            return;
        }

        var horizontal = pad.Axis == PadAxis.Horizontal;
        var gap = 0.04f * (horizontal ? rect.Width : rect.Height);
        var half = horizontal
            ? new Vector2((rect.Width - gap) * 0.5f, rect.Height)
            : new Vector2(rect.Width, (rect.Height - gap) * 0.5f);
        for (var side = -1; side <= 1; side += 2)
        {
            // Side -1 is left or down, 1 is right or up; down sits at the bottom of the screen.
            var origin = horizontal
                ? new Vector2(side < 0 ? rect.X : rect.X + half.X + gap, rect.Y)
                : new Vector2(rect.X, side > 0 ? rect.Y : rect.Y + half.Y + gap);
            var key = new Rectangle(origin, half);
            var held = pad.PressedDirection == side;
            DrawRectangleRounded(key, 0.35f, 8, Tint(held ? Lit : Glass, (held ? 0.55f : 0.2f) * fade));
            DrawRectangleRoundedLinesEx(key, 0.35f, 8, 2f, Tint(Glass, 0.55f * fade));

            var centre = origin + (half * 0.5f);
            var size = 0.28f * MathF.Min(half.X, half.Y);
            var direction = horizontal ? new Vector2(side, 0f) : new Vector2(0f, -side);
            Arrow(centre, direction, size, Tint(Glass, (held ? 1f : 0.8f) * fade));
        }
    }

    private static void DrawWheel(SteeringWheel wheel, Rect rect, float fade)
    {
        if (fade <= 0f)
        {
            return;
        }

        var centre = rect.Center;
        var radius = 0.5f * MathF.Min(rect.Width, rect.Height);
        var held = wheel.IsHeld;
        var rim = Tint(held ? Lit : Glass, (held ? 0.75f : 0.55f) * fade);
        DrawCircleV(centre, radius * 0.8f, Tint(Dark, 0.18f * fade));
        DrawRing(centre, radius * 0.8f, radius, 0f, 360f, 64, rim);

        // Spokes left, right and down, and a mark at the top of the rim, all turned with the wheel.
        var turn = wheel.Angle * (MathF.PI / 180f);
        var thickness = radius * 0.12f;
        foreach (var spoke in (ReadOnlySpan<Vector2>)[new(-1f, 0f), new(1f, 0f), new(0f, 1f)])
        {
            DrawLineEx(centre, centre + (Rotate(spoke, turn) * radius * 0.82f), thickness, Tint(Glass, 0.55f * fade));
        }

        DrawCircleV(centre + (Rotate(new Vector2(0f, -0.9f), turn) * radius), radius * 0.09f, Tint(held ? Glass : Lit, 0.95f * fade));
        DrawCircleV(centre, radius * 0.2f, Tint(Glass, 0.7f * fade));
    }

    private static void DrawJoystick(Joystick stick, Rect rect, float fade)
    {
        if (fade <= 0f)
        {
            return;
        }

        var centre = rect.Center;
        var half = 0.5f * MathF.Min(rect.Width, rect.Height);
        DrawCircleV(centre, half, Tint(Glass, 0.14f * fade));
        DrawRing(centre, half - 2.5f, half, 0f, 360f, 64, Tint(Glass, 0.55f * fade));

        var travel = stick.Travel * half;
        var knob = centre + (new Vector2(stick.Knob.X, -stick.Knob.Y) * travel);
        var held = stick.IsHeld;
        DrawCircleV(knob, half * 0.38f, Tint(held ? Lit : Glass, (held ? 0.75f : 0.5f) * fade));
        DrawRing(knob, (half * 0.38f) - 2.5f, half * 0.38f, 0f, 360f, 48, Tint(Glass, 0.8f * fade));
    }

    /// <summary>A small phone, rocked by the tilt, in the upper part of the rectangle (its caption sits below).</summary>
    private static void DrawTilt(TiltIndicator tilt, Rect rect, float fade)
    {
        if (fade <= 0f)
        {
            return;
        }

        var centre = new Vector2(rect.Center.X, rect.Y + (rect.Height * 0.42f));
        var width = MathF.Min(rect.Width * 0.62f, rect.Height * 1.1f);
        var height = width * 0.52f;
        var angle = tilt.Tilt * tilt.MaxAngle;
        DrawRectanglePro(new Rectangle(centre, width, height), new Vector2(width, height) * 0.5f, angle, Tint(Glass, 0.6f * fade));
        DrawRectanglePro(new Rectangle(centre, width * 0.8f, height * 0.72f), new Vector2(width * 0.8f, height * 0.72f) * 0.5f, angle, Tint(Dark, 0.55f * fade));

        // Curved hints either side: which way tilting steers.
        var radius = width * 0.72f;
        DrawRing(centre, radius - 3f, radius, 200f, 240f, 16, Tint(Glass, 0.6f * fade));
        DrawRing(centre, radius - 3f, radius, -60f, -20f, 16, Tint(Glass, 0.6f * fade));
    }

    private static void Arrow(Vector2 centre, Vector2 direction, float size, RayColor color)
    {
        var side = new Vector2(-direction.Y, direction.X);
        var tip = centre + (direction * size);
        var a = centre - (direction * size * 0.7f) + (side * size);
        var b = centre - (direction * size * 0.7f) - (side * size);
        Triangle(tip, a, b, color);
    }

    /// <summary>A filled triangle in the winding Raylib draws (anticlockwise on screen).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RayColor color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        DrawTriangle(a, b, c, color);
    }

    /// <summary>Turns a screen vector (y down) clockwise on screen by this many radians.</summary>
    private static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    private static RayColor Tint(Vector3 rgb, float alpha) =>
        new(ColorConversion.ToByte(rgb.X), ColorConversion.ToByte(rgb.Y), ColorConversion.ToByte(rgb.Z), ColorConversion.ToByte(alpha));
}
