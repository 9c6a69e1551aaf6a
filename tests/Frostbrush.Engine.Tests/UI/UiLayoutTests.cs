/*
 * Checks the list of drawable items computed from a scene's canvases: their order, which objects
 * are left out, and the final colours. Each test builds its own scene, asks for a layout and
 * compares the items by graphic name or by values. Colours combine the graphic's own colour, its
 * tint and the alpha of the groups above it. The last test is separate and checks the geometry of
 * partly filled shapes.
 */
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Keeps the layout's order, which is the drawing order, so comparing names also compares what
    /// lies in front of what.
    /// </summary>
    private static IEnumerable<string> Names(UiLayout layout) => layout.Items.Select(i => i.Graphic.Name);

    [Fact]
    public void Canvases_draw_by_sorting_order_and_each_tree_parents_before_children()
    {
        var scene = new UiScene();
        var front = scene.AddCanvas("front", sortingOrder: 5);
        var back = scene.AddCanvas("back", sortingOrder: -1);
        var alsoFront = scene.AddCanvas("alsoFront", sortingOrder: 5);

        var panel = scene.ImageBox("panel", front, 0f, 0f, 10f, 10f);
        scene.ImageBox("panelChild", panel, 0f, 0f, 10f, 10f);
        scene.ImageBox("panelSibling", front, 0f, 0f, 10f, 10f);
        scene.ImageBox("behind", back, 0f, 0f, 10f, 10f);
        scene.ImageBox("last", alsoFront, 0f, 0f, 10f, 10f);
        // The order of 100 must not lift this canvas out of its place: it is drawn where it sits
        // in the panel's tree, before panelSibling.
        var nested = scene.World.CreateObject("nested", panel.Transform).AddComponent<Canvas>(c => c.SortingOrder = 100);
        scene.ImageBox("inNested", nested, 0f, 0f, 10f, 10f);

        // front and alsoFront tie at 5 and come in the order they were created.
        Assert.Equal(["behind", "panel", "panelChild", "inNested", "panelSibling", "last"], Names(scene.Layout()));

        // Moving the panel takes its whole subtree along, but only within its own canvas, so
        // "last" stays last.
        panel.Transform.SetAsLastSibling();
        Assert.Equal(["behind", "panelSibling", "panel", "panelChild", "inNested", "last"], Names(scene.Layout()));
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_disabled_canvases_are_not_drawn()
    {
        var scene = new UiScene();
        var canvas = scene.AddCanvas();
        var hiddenParent = scene.ImageBox("hiddenParent", canvas, 0f, 0f, 10f, 10f);
        scene.ImageBox("underHidden", hiddenParent, 0f, 0f, 10f, 10f);
        scene.ImageBox("switchedOff", canvas, 0f, 0f, 10f, 10f).Enabled = false;
        scene.ImageBox("shown", canvas, 0f, 0f, 10f, 10f);
        var other = scene.AddCanvas("other");
        scene.ImageBox("onOther", other, 0f, 0f, 10f, 10f);

        // Hiding the parent must also hide its child, which is itself still active.
        hiddenParent.GameObject.SetActive(false);
        other.Enabled = false;

        Assert.Equal(["shown"], Names(scene.Layout()));

        other.Enabled = true;
        hiddenParent.GameObject.SetActive(true);
        // What was hidden returns in its old place; switchedOff stays away because its own Enabled
        // is still false.
        Assert.Equal(["hiddenParent", "underHidden", "shown", "onOther"], Names(scene.Layout()));
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var scene = new UiScene();
        var canvas = scene.AddCanvas();
        var outer = scene.Box("outer", canvas, 0f, 0f, 10f, 10f);
        outer.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = scene.Box("inner", outer.Transform, 0f, 0f, 10f, 10f);
        inner.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        scene.ImageBox("deep", inner.Transform, 0f, 0f, 10f, 10f).Color = new Color(1f, 1f, 1f, 0.8f);
        var own = scene.Box("own", outer.Transform, 0f, 0f, 10f, 10f);
        own.AddComponent<CanvasGroup>(g => { g.Alpha = 0.9f; g.IgnoreParentGroups = true; });
        scene.ImageBox("ownChild", own.Transform, 0f, 0f, 10f, 10f);
        var off = scene.Box("off", outer.Transform, 0f, 0f, 10f, 10f);
        // The alpha of 0 would make the child vanish; as the group is disabled, only the outer 0.5
        // may count.
        off.AddComponent<CanvasGroup>(g => g.Alpha = 0f).Enabled = false;
        scene.ImageBox("offChild", off.Transform, 0f, 0f, 10f, 10f);

        var alphas = scene.Layout().Items.ToDictionary(i => i.Graphic.Name, i => i.Color.A);

        // 0.8 of its own times 0.5 for each of the two groups gives 0.2, while ownChild skips the
        // outer group and keeps 0.9.
        Assert.Equal(0.2f, alphas["deep"], 4);
        Assert.Equal(0.9f, alphas["ownChild"], 4);
        Assert.Equal(0.5f, alphas["offChild"], 4);
    }

    [Fact]
    public void A_graphics_tint_and_its_groups_alpha_reach_its_colour_and_its_text_runs()
    {
        var scene = new UiScene();
        var canvas = scene.AddCanvas();
        canvas.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var image = scene.ImageBox("image", canvas, 0f, 0f, 10f, 10f);
        image.Color = new Color(1f, 0.5f, 0f);
        image.Tint = new Color(0.5f, 0.5f, 0.5f);
        var text = scene.Box("text", canvas, 0f, 0f, 100f, 30f).AddComponent<Text>(t => t.Value = "hi <color=red>there</color>");

        var items = scene.Layout(new FixedAdvanceMeasurer()).Items;

        // Colour and tint are multiplied channel by channel, 0.5 * 0.5 = 0.25 for green, and the
        // group's 0.5 goes into alpha.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), items[0].Color);
        // A text's runs have their own colours, so tint and group alpha travel separately as a
        // multiplier and the runs are handed on as the same object.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), items[1].Multiplier);
        Assert.Same(text.Runs, items[1].Runs);
        Assert.NotNull(items[1].TextLayout);
        Assert.Null(scene.Layout().Items[1].TextLayout); // no measurer, no lines
    }

    [Fact]
    public void Radial_fill_sweeps_from_twelve_oclock_through_the_corners()
    {
        var rect = new Rect(0f, 0f, 200f, 100f);
        // A buffer for the most points a fan can need. RadialFill returns how many it wrote, and
        // later calls reuse the buffer, so only that many entries may be read.
        var fan = new System.Numerics.Vector2[UiShapes.RadialFillPoints];

        // The fan starts with the centre, then the top middle. A clockwise quarter passes the top
        // right corner and ends at the middle of the right side, four points in all.
        var quarter = UiShapes.RadialFill(rect, FillOrigin.Auto, clockwise: true, 0.25f, fan);
        Assert.Equal([new(100f, 50f), new(100f, 0f), new(200f, 0f), new(200f, 50f)], fan.Take(quarter).Select(Round));

        // The same quarter the other way round runs through the top left corner.
        var backwards = UiShapes.RadialFill(rect, FillOrigin.Auto, clockwise: false, 0.25f, fan);
        Assert.Equal([new(100f, 50f), new(100f, 0f), new(0f, 0f), new(0f, 50f)], fan.Take(backwards).Select(Round));

        // A full turn uses every point of the buffer.
        Assert.Equal(UiShapes.RadialFillPoints, UiShapes.RadialFill(rect, FillOrigin.Left, clockwise: true, 1f, fan));
        Assert.Equal(new Rect(150f, 0f, 50f, 100f), UiShapes.FillRect(rect, FillMethod.Horizontal, FillOrigin.Right, 0.25f));
        // A vertical fill with the automatic origin grows from the bottom: a quarter of 100 is 25,
        // starting at y = 75.
        Assert.Equal(new Rect(0f, 75f, 200f, 25f), UiShapes.FillRect(rect, FillMethod.Vertical, FillOrigin.Auto, 0.25f));
    }

    /// <summary>
    /// Rounds to three decimals, so tiny floating-point errors in computed points do not fail the
    /// exact comparison.
    /// </summary>
    private static System.Numerics.Vector2 Round(System.Numerics.Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
