using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Frostbrush.Engine.Color;
using UiImage = Frostbrush.Engine.UI.Image;
using UiText = Frostbrush.Engine.UI.Text;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// Draws every canvas of the world over the 3D view, once per frame, inside BeginDrawing/EndDrawing after the 3D
/// pass: images as plain, rounded or built-in shapes with their fills, and texts with the shipped font.
/// </summary>
/// <remarks>
/// The constructor only remembers the font's path; the font is loaded on the first <see cref="Draw"/>, so that
/// (and everything after) has to happen after the window is open, and <see cref="Dispose"/> before it closes. It
/// goes into one atlas that also serves the shapes, so a screen of panels and text is a handful of
/// draw calls. The bold face is taken from the same folder as the regular one, named like it with "-Bold"; without
/// it bold text uses the regular face. If the font cannot be loaded, the error goes to the world's log once and
/// Raylib's built-in font is used instead.
/// </remarks>
internal sealed class UiRenderer : IDisposable
{
    private const int MaxFanPoints = 130;

    private readonly string fontPath;
    private readonly UiLayout layout = new();
    private readonly Vector2[] fan = new Vector2[MaxFanPoints];
    private readonly HashSet<string> unknownSprites = [];
    private FontAtlas? atlas;
    private bool disposed;
    private Rect? activeClip;

    public UiRenderer(string fontPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(fontPath);
        this.fontPath = fontPath;
    }

    /// <summary>The font that ships with the game, next to the executable.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");

    /// <summary>Draws all canvases for a screen of this many pixels.</summary>
    public void Draw(World world, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(world);
        ObjectDisposedException.ThrowIf(disposed, this);
        var font = atlas ??= LoadFont(world);
        layout.Build(world, new Vector2(screenWidth, screenHeight), font);
        if (layout.Items.Count == 0)
        {
            return;
        }

        var previousShapes = GetShapesTexture();
        var previousShapesRect = GetShapesTextureRectangle();
        if (font.HasWhiteRect)
        {
            SetShapesTexture(font.Texture, font.WhiteRect);
        }

        try
        {
            foreach (var item in layout.Items)
            {
                ApplyClip(item.Clip);
                switch (item.Graphic)
                {
                    case UiImage image when !TouchControlsDrawer.TryDraw(image, item):
                        DrawImage(world, image, item);
                        break;
                    case UiText:
                        DrawText(font, item);
                        break;
                }
            }

            DrawCaret(world, font);
        }
        finally
        {
            ApplyClip(null);
            if (font.HasWhiteRect)
            {
                SetShapesTexture(previousShapes, previousShapesRect);
            }
        }
    }

    public void Dispose()
    {
        disposed = true;
        atlas?.Dispose();
        atlas = null;
    }

    private FontAtlas LoadFont(World world)
    {
        try
        {
            var boldPath = Path.Combine(
                Path.GetDirectoryName(fontPath) ?? "",
                Path.GetFileNameWithoutExtension(fontPath) + "-Bold" + Path.GetExtension(fontPath));
            return FontAtlas.Load(fontPath, boldPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.LogError($"UI: the font '{fontPath}' could not be loaded ({e.Message}); using the built-in font.");
            return FontAtlas.BuiltIn();
        }
    }

    private void DrawImage(World world, UiImage image, in UiDrawItem item)
    {
        var rect = item.Rect;
        if (item.Color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var color = ColorConversion.ToRay(item.Color);
        var filling = image.FillMethod != FillMethod.None && image.FillAmount < 1f;
        if (filling && image.FillAmount <= 0f)
        {
            return;
        }

        var shape = ShapeOf(world, image.Sprite);
        if (filling && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, shape, rect, color);
            return;
        }

        if (filling)
        {
            var shown = UiShapes.FillRect(rect, image.FillMethod, image.FillOrigin, image.FillAmount);
            if (shape == Shape.Rectangle && image.CornerRadius <= 0f)
            {
                DrawRectangleRec(ToRay(shown), color);
                return;
            }

            // Curved outlines are cut by clipping; that ends the batch, so it is only done for these fills.
            var left = (int)MathF.Floor(shown.X);
            var top = (int)MathF.Floor(shown.Y);
            BeginScissorMode(left, top, (int)MathF.Ceiling(shown.Right) - left, (int)MathF.Ceiling(shown.Bottom) - top);
            DrawShape(image, shape, item, color);
            EndScissorMode();
            RestoreClip();
            return;
        }

        DrawShape(image, shape, item, color);
    }

    private void DrawShape(UiImage image, Shape shape, in UiDrawItem item, Raylib_cs.Color color)
    {
        var rect = item.Rect;
        switch (shape)
        {
            case Shape.Circle:
                DrawFan(UiShapes.Ellipse(rect, 0f, 1f, fan.AsSpan(0, EllipsePoints(rect, 1f))), color);
                break;
            case Shape.Star:
                DrawFan(UiShapes.Star(rect, fan), color);
                break;
            case Shape.Gem:
                DrawGem(rect, color);
                break;
            case Shape.Pill:
                DrawRectangleRounded(ToRay(rect), 1f, 0, color);
                break;
            default:
                var radius = image.CornerRadius * item.PixelsPerUnit * MathF.Min(item.Scale.X, item.Scale.Y);
                if (radius > 0.5f)
                {
                    var roundness = Math.Min(1f, 2f * radius / MathF.Min(rect.Width, rect.Height));
                    DrawRectangleRounded(ToRay(rect), roundness, 0, color);
                }
                else
                {
                    DrawRectangleRec(ToRay(rect), color);
                }

                break;
        }
    }

    /// <summary>The gem's facets, each a shade of the colour; they tile the outline, so no fill goes under them.</summary>
    private void DrawGem(Rect rect, Raylib_cs.Color color)
    {
        for (var i = 0; i < UiShapes.GemFacetCount; i++)
        {
            var shade = UiShapes.GemFacet(rect, i, fan);
            var target = shade > 0f ? 255f : 0f;
            var share = MathF.Abs(shade);
            var facet = new Raylib_cs.Color(
                (byte)(color.R + ((target - color.R) * share)),
                (byte)(color.G + ((target - color.G) * share)),
                (byte)(color.B + ((target - color.B) * share)),
                color.A);
            DrawFan(3, facet);
        }
    }

    /// <summary>A pie slice: of the ellipse for a circle, of the rectangle for anything else (corners stay square).</summary>
    private void DrawRadial(UiImage image, Shape shape, Rect rect, Raylib_cs.Color color)
    {
        if (shape == Shape.Circle)
        {
            var sweep = image.FillClockwise ? image.FillAmount : -image.FillAmount;
            var points = EllipsePoints(rect, image.FillAmount);
            DrawFan(UiShapes.Ellipse(rect, UiShapes.RadialStartTurn(image.FillOrigin), sweep, fan.AsSpan(0, points)), color);
            return;
        }

        DrawFan(UiShapes.RadialFill(rect, image.FillOrigin, image.FillClockwise, image.FillAmount, fan), color);
    }

    /// <summary>Enough outline points for a smooth edge at this size, for a sweep of this many turns.</summary>
    private static int EllipsePoints(Rect rect, float turns)
    {
        var radius = MathF.Max(rect.Width, rect.Height) * 0.5f;
        var segments = (int)MathF.Ceiling(Math.Clamp(radius * 0.75f, 16f, MaxFanPoints - 2) * Math.Clamp(turns, 0f, 1f));
        return Math.Max(2, segments) + 2;
    }

    /// <summary>Draws a fan from its centre; its outline is put anticlockwise on screen first, the winding Raylib draws.</summary>
    private void DrawFan(int count, Raylib_cs.Color color)
    {
        if (count < 3)
        {
            return;
        }

        var area = 0f;
        for (var i = 1; i < count - 1; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += (a.X * b.Y) - (a.Y * b.X);
        }

        if (area > 0f)
        {
            Array.Reverse(fan, 1, count - 1);
        }

        DrawTriangleFan(fan, count, color);
    }

    private static void DrawText(FontAtlas font, in UiDrawItem item)
    {
        if (item.TextLayout is not { } lines || item.Runs is not { } runs || item.Multiplier.A <= 0f)
        {
            return;
        }

        var origin = item.Rect.Position;
        var scale = item.Scale;
        var multiplier = item.Multiplier;
        foreach (var segment in lines.Segments)
        {
            var run = runs[segment.Run];
            var c = run.Color;
            var color = new EngineColor(c.R * multiplier.R, c.G * multiplier.G, c.B * multiplier.B, c.A * multiplier.A);
            if (color.A <= 0f)
            {
                continue;
            }

            // Whole pixels for the line's start keep small text crisp; the pen moves on in fractions.
            var position = new Vector2(
                MathF.Round(origin.X + (segment.X * scale.X)),
                MathF.Round(origin.Y + (segment.Y * scale.Y)));
            font.DrawLine(run.Text.AsSpan(segment.Start, segment.Length), position, segment.Size * scale.Y, run.Bold, ColorConversion.ToRay(color));
        }
    }

    /// <summary>The caret of the focused text field, a thin bar after the shown character it stands behind.</summary>
    private void DrawCaret(World world, FontAtlas font)
    {
        if (InputField.FocusedIn(world) is not { CaretVisible: true, TextComponent: { } text } field)
        {
            return;
        }

        foreach (var item in layout.Items)
        {
            if (item.Graphic != text)
            {
                continue;
            }

            var rect = item.Rect;
            var height = text.FontSize * item.PixelsPerUnit * item.Scale.Y;
            var x = rect.X;
            var top = rect.Y + ((rect.Height - height) * 0.5f);
            if (item.TextLayout is { Lines.Count: > 0 } lines && lines.Segments.Count > 0)
            {
                var line = lines.Lines[0];
                var segment = lines.Segments[0];
                var shown = field.DisplayedText.AsSpan(0, Math.Min(field.CaretPosition, field.DisplayedText.Length));
                x = rect.X + (line.X * item.Scale.X) + font.MeasureWidth(shown, segment.Size * item.Scale.Y, text.Bold);
                top = rect.Y + (line.Y * item.Scale.Y);
                height = line.Height * item.Scale.Y;
            }

            DrawRectangleRec(new Rectangle(MathF.Round(x), top, MathF.Max(1f, 2f * item.Scale.X), height), ColorConversion.ToRay(item.Color));
            return;
        }
    }

    private Shape ShapeOf(World world, string? sprite)
    {
        switch (sprite)
        {
            case null or "":
                return Shape.Rectangle;
            case BuiltInSprites.Circle:
                return Shape.Circle;
            case BuiltInSprites.Rounded:
                return Shape.Pill;
            case BuiltInSprites.Star:
                return Shape.Star;
            case BuiltInSprites.Gem:
                return Shape.Gem;
            default:
                if (unknownSprites.Add(sprite))
                {
                    world.Log.LogWarning($"UI: there is no sprite '{sprite}'; it is drawn as a rectangle.");
                }

                return Shape.Rectangle;
        }
    }

    /// <summary>
    /// Cuts what follows to a mask's rectangle (a scroll view's viewport), or stops cutting for null. Changing
    /// the cut ends the batch, so it is only done where consecutive items differ.
    /// </summary>
    private void ApplyClip(Rect? clip)
    {
        if (clip == activeClip)
        {
            return;
        }

        if (activeClip is not null)
        {
            EndScissorMode();
        }

        activeClip = clip;
        if (clip is { } rect)
        {
            BeginScissor(rect);
        }
    }

    /// <summary>Puts the mask's cut back after a fill used the scissor for its own outline.</summary>
    private void RestoreClip()
    {
        if (activeClip is { } rect)
        {
            BeginScissor(rect);
        }
    }

    private static void BeginScissor(Rect rect)
    {
        var left = (int)MathF.Floor(rect.X);
        var top = (int)MathF.Floor(rect.Y);
        BeginScissorMode(left, top, Math.Max(0, (int)MathF.Ceiling(rect.Right) - left), Math.Max(0, (int)MathF.Ceiling(rect.Bottom) - top));
    }

    private static Rectangle ToRay(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private enum Shape
    {
        Rectangle,
        Circle,
        Pill,
        Star,
        Gem,
    }
}
