/*
 * Checks the arithmetic that turns anchors, pivot, offsets, size and scale into pixel rects on
 * screens of different sizes. Expected numbers are worked out by hand against a 1280 by 720
 * reference, at which the canvas scale is 1. Several tests ask for the same rect twice, once from
 * the RectTransform and once from the scene's laid-out items, so that the two paths cannot drift
 * apart unnoticed.
 */
using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class RectTransformTests
{
    private static void AssertRect(Rect expected, Rect actual)
    {
        // Three decimals leave room for float rounding after scaling while still catching errors
        // far below a pixel.
        const int digits = 3;
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Width, actual.Width, digits);
        Assert.Equal(expected.Height, actual.Height, digits);
    }

    /// <summary>
    /// The scale is the square root of (width / 1280) times (height / 720). For 2560 by 720 that is
    /// the root of 2 times 1, about 1.41421; an equal change on both sides gives the plain ratio,
    /// such as 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1.41421f)] // twice as wide only: the geometric mean of 2 and 1
    [InlineData(1280, 1440, 1.41421f)]
    public void Canvas_scale_matches_width_and_height_half_and_half(int width, int height, float expected)
    {
        // The screen size is passed to ScaleFactorFor, so one default scene serves every row.
        var scene = new UiScene();
        var canvas = scene.AddCanvas();

        Assert.Equal(expected, canvas.ScaleFactorFor(new Vector2(width, height)), 4);
    }

    // Anchors min (x, y), max (x, y), pivot (x, y), anchored position, size delta, screen; expected rect in pixels.
    [Theory]
    // A point anchor in the middle keeps its size, centred.
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 200f, 100f, 1280, 720, 540f, 310f, 200f, 100f)]
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 200f, 100f, 1920, 1080, 810f, 465f, 300f, 150f)]
    // Top-left corner; positive y moves down.
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 100f, 50f, 1280, 720, 20f, 30f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 100f, 50f, 1920, 1080, 30f, 45f, 150f, 75f)]
    // Bottom-right corner, pivot bottom-right, pulled in by negative offsets.
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 100f, 50f, 1280, 720, 1160f, 640f, 100f, 50f)]
    // The pivot picks which point of the rect sits on the anchor: bottom-left here.
    [InlineData(.5f, .5f, .5f, .5f, 0f, 1f, 0f, 0f, 100f, 50f, 1280, 720, 640f, 310f, 100f, 50f)]
    // Stretched both ways: the size delta insets from the parent's edges.
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -40f, -20f, 1280, 720, 20f, 10f, 1240f, 700f)]
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -40f, -20f, 1920, 1080, 30f, 15f, 1860f, 1050f)]
    // Stretched along the top edge only, 80 high, 10 down.
    [InlineData(0f, 0f, 1f, 0f, .5f, 0f, 0f, 10f, -20f, 80f, 1280, 720, 10f, 10f, 1260f, 80f)]
    public void Rect_follows_anchors_pivot_and_canvas_scale(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, int screenWidth, int screenHeight, float x, float y, float width, float height)
    {
        var scene = new UiScene(screenWidth, screenHeight);
        var canvas = scene.AddCanvas();
        var rect = scene.World.CreateObject("panel", canvas.Transform).AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(minX, minY);
            r.AnchorMax = new Vector2(maxX, maxY);
            r.Pivot = new Vector2(pivotX, pivotY);
            r.AnchoredPosition = new Vector2(posX, posY);
            r.SizeDelta = new Vector2(sizeX, sizeY);
        });
        // The Image gives the panel something to draw; without it Layout would have no item to
        // compare.
        rect.GameObject.AddComponent<Image>();

        // At 1920 by 1080 the scale is 1.5: the centred 200 by 100 panel becomes 300 by 150 around
        // (960, 540), so it starts at (810, 465). In the bottom-right row the anchor (1280, 720)
        // is moved to (1260, 690), and the pivot puts the 100 by 50 rect up and left of it, at
        // (1160, 640). Between stretched anchors the size delta is added to the parent's size:
        // 1280 - 40 gives a width of 1240.
        var expected = new Rect(x, y, width, height);
        AssertRect(expected, rect.GetScreenRect(scene.ScreenSize));
        AssertRect(expected, Assert.Single(scene.Layout().Items).Rect);
    }

    /// <summary>
    /// The panel starts at (100, 50) and is 400 by 300. Stretch(10f) takes 10 off each side, giving
    /// (110, 60) and 380 by 280. The second row is the same times 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 110f, 60f, 380f, 280f)]
    [InlineData(1920, 1080, 165f, 90f, 570f, 420f)]
    public void Nested_rects_are_placed_inside_their_parents(int screenWidth, int screenHeight, float x, float y, float width, float height)
    {
        var scene = new UiScene(screenWidth, screenHeight);
        var canvas = scene.AddCanvas();
        var panel = scene.Box("panel", canvas, 100f, 50f, 400f, 300f);
        var inner = scene.World.CreateObject("inner", panel.Transform).AddComponent<RectTransform>(r => r.Stretch(10f));
        var label = scene.World.CreateObject("label", inner.Transform); // no rect of its own: fills its parent

        var expected = new Rect(x, y, width, height);
        AssertRect(expected, inner.GetScreenRect(scene.ScreenSize));
        // Only the label is drawn, so the single item must be its own, carrying the rect it takes
        // from inner.
        label.AddComponent<Image>();
        AssertRect(expected, Assert.Single(scene.Layout().Items).Rect);
    }

    [Fact]
    public void Local_scale_shrinks_an_object_and_its_children_about_its_pivot()
    {
        var scene = new UiScene();
        var canvas = scene.AddCanvas();
        var popup = scene.World.CreateObject("popup", canvas.Transform);
        popup.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(400f, 200f)); // centred: 440, 260
        popup.AddComponent<Image>();
        // Halving about the centre pivot (640, 360) turns 400 by 200 into 200 by 100, starting at
        // (540, 310). The child keeps to the popup's top-left corner and shrinks from 100 by 50 to
        // 50 by 25.
        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var corner = scene.ImageBox("corner", popup.Transform, 0f, 0f, 100f, 50f);

        var items = scene.Layout().Items;

        // The order matters: the parent comes first and its child after it.
        AssertRect(new Rect(540f, 310f, 200f, 100f), items[0].Rect);
        AssertRect(new Rect(540f, 310f, 50f, 25f), items[1].Rect);
        AssertRect(new Rect(540f, 310f, 50f, 25f), corner.RectTransform!.GetScreenRect(scene.ScreenSize));
        Assert.Equal(new Vector2(0.5f, 0.5f), items[1].Scale);
    }

    [Fact]
    public void Contains_takes_the_top_left_edges_but_not_the_bottom_right()
    {
        // The right edge is 10 + 30 = 40 and the bottom edge 20 + 40 = 60, and both are outside.
        // Two rects that share an edge therefore never both contain a point on it.
        var rect = new Rect(10f, 20f, 30f, 40f);

        Assert.True(rect.Contains(new Vector2(10f, 20f)));
        Assert.True(rect.Contains(new Vector2(39.9f, 59.9f)));
        Assert.False(rect.Contains(new Vector2(40f, 30f)));
        Assert.False(rect.Contains(new Vector2(20f, 60f)));
        // A rect with negative width contains nothing, even a point between its two x values, -5
        // and 0.
        Assert.False(new Rect(0f, 0f, -5f, 5f).Contains(new Vector2(-1f, 1f)));
    }
}
