using System.Numerics;
using Frostbrush.Desktop.Rendering;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Raylib_cs;
using EngineColor = Frostbrush.Engine.Color;
using UiImage = Frostbrush.Engine.UI.Image;
using UiText = Frostbrush.Engine.UI.Text;

namespace Frostbrush.Desktop.Tests;

/// <summary>
/// Panels drawn by the UI renderer in a real (hidden) window over bright text, read back pixel by pixel: a
/// panel's alpha is how much of it covers, so one at 97% lets through 3% of what is behind it and no more.
/// </summary>
public sealed class PanelOpacityTests
{
    private const int Width = 320;
    private const int Height = 180;

    // Off by one for rounding in each of the two blends, and one more for the multisampled edge of a glyph.
    private const int Tolerance = 3;

    private static readonly EngineColor DialogBlue = new(0.08f, 0.14f, 0.25f);

    [WindowFact]
    public void A_nearly_opaque_panel_over_bright_text_shows_only_its_share_of_what_is_behind()
    {
        // The shapes the game's cards and dialogs are drawn as, placed off the pixel grid as a scaled canvas puts them.
        (string Name, string? Sprite, float Corner, float Alpha, Rect Place)[] panels =
        [
            ("square card at 97%", null, 0f, 0.97f, new Rect(10.5f, 8.25f, 200.5f, 150.75f)),
            ("rounded card at 97%", null, 22f, 0.97f, new Rect(20.25f, 12.5f, 260.5f, 140.25f)),
            ("pill at 97%", BuiltInSprites.Rounded, 0f, 0.97f, new Rect(30.75f, 20.5f, 250f, 64.5f)),
            ("dialog box at 99%", null, 20f, 0.99f, new Rect(4f, 4f, 300f, 170f)),
            ("solid box", null, 18f, 1f, new Rect(40.5f, 10.5f, 240f, 150f)),
        ];

        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "panel opacity");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            using var ui = new UiRenderer(UiRenderer.DefaultFontPath);
            var world = new World(new DebugLog());
            var canvas = world.CreateObject("Canvas").AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(Width, Height));
            Placed(world, canvas, new Rect(0f, 0f, Width, 100f)).AddComponent<UiText>(t =>
            {
                t.Value = "WWWWWWWW";
                t.FontSize = 64f;
                t.Bold = true;
                t.Color = EngineColor.White;
            });
            Placed(world, canvas, new Rect(0f, 110f, Width, 40f)).AddComponent<UiImage>(i => i.Color = EngineColor.White);
            var panelObject = Placed(world, canvas, default);
            var panel = panelObject.AddComponent<UiImage>();
            var placement = panelObject.GetComponent<RectTransform>()!;

            var failures = new List<string>();
            foreach (var (name, sprite, corner, alpha, place) in panels)
            {
                panel.Sprite = sprite;
                panel.CornerRadius = corner;
                placement.AnchoredPosition = place.Position;
                placement.SizeDelta = place.Size;

                panel.Color = DialogBlue with { A = 0f };
                var behind = Frame(ui, world);
                panel.Color = DialogBlue with { A = alpha };
                var over = Frame(ui, world);

                var (worst, at, brightestBehind) = WorstInside(Inside(place, sprite is null ? corner : place.Height / 2f), behind, over, alpha);
                if (brightestBehind < 200)
                {
                    failures.Add($"{name}: nothing bright behind it to hide (brightest {brightestBehind}); the fixture is wrong");
                }
                else if (worst.Off > Tolerance)
                {
                    failures.Add($"{name}: at {at} behind {Show(behind[at.Y * Width + at.X])}, drawn {Show(over[at.Y * Width + at.X])}, "
                        + $"expected {Show(worst.Expected)}");
                }
            }

            Assert.True(failures.Count == 0, string.Join('\n', failures));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The panel's inside away from its edges and round corners: the straight band between the corners' centres.</summary>
    private static (int Left, int Top, int Right, int Bottom) Inside(Rect place, float corner)
    {
        var inset = MathF.Min(corner, MathF.Min(place.Width, place.Height) / 2f) + 2f;
        return ((int)MathF.Ceiling(place.X + inset), (int)MathF.Ceiling(place.Y + 2f), (int)MathF.Floor(place.Right - inset), (int)MathF.Floor(place.Bottom - 2f));
    }

    /// <summary>
    /// The pixel furthest from the panel's colour laid over what was behind it at its alpha, and the brightest
    /// pixel that was behind the checked area.
    /// </summary>
    private static ((int Off, Raylib_cs.Color Expected) Worst, (int X, int Y) At, int BrightestBehind) WorstInside(
        (int Left, int Top, int Right, int Bottom) area, Raylib_cs.Color[] behind, Raylib_cs.Color[] over, float alpha)
    {
        var panel = ColorConversion.ToRay(DialogBlue);
        var worst = (Off: -1, Expected: default(Raylib_cs.Color));
        var at = (0, 0);
        var brightest = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                var under = behind[y * Width + x];
                var drawn = over[y * Width + x];
                var expected = new Raylib_cs.Color(Blend(panel.R, under.R, alpha), Blend(panel.G, under.G, alpha), Blend(panel.B, under.B, alpha), (byte)255);
                var off = Math.Max(Math.Abs(drawn.R - expected.R), Math.Max(Math.Abs(drawn.G - expected.G), Math.Abs(drawn.B - expected.B)));
                brightest = Math.Max(brightest, Math.Min(under.R, Math.Min(under.G, under.B)));
                if (off > worst.Off)
                {
                    worst = (off, expected);
                    at = (x, y);
                }
            }
        }

        return (worst, at, brightest);
    }

    private static byte Blend(byte top, byte under, float alpha) => (byte)MathF.Round((top * alpha) + (under * (1f - alpha)));

    private static string Show(Raylib_cs.Color c) => $"({c.R}, {c.G}, {c.B})";

    /// <summary>Draws one frame of the world's UI on black and reads it back, top row first.</summary>
    private static Raylib_cs.Color[] Frame(UiRenderer ui, World world)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        ui.Draw(world, Width, Height);
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var pixels = new Raylib_cs.Color[Width * Height];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    pixels[y * Width + x] = Raylib.GetImageColor(shot, x, y);
                }
            }

            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    private static GameObject Placed(World world, Component parent, Rect place)
    {
        var go = world.CreateObject("Placed", parent.Transform);
        go.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = place.Position;
            r.SizeDelta = place.Size;
        });
        return go;
    }
}
