/*
 * Builds the store screen in a scene of its own, adds a further section with a button, and checks
 * its layout, its keyboard scrolling and the error for a wrong parent. The constructor does the
 * setup for each test: it registers the scene, loads it, then activates the store. Tests find
 * objects by name and compare their screen rectangles, in which Y grows downwards.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>The store's list of sections, with a later section added below the coin exchange the way another offer would.</summary>
public class StoreScreenTests
{
    private const float CasesHeight = 600f;

    private readonly World world = new();
    private readonly GameObject store;

    public StoreScreenTests()
    {
        // Filled by the scene callback, so it can be read only after the scene has loaded and a
        // frame has run.
        GameObject? built = null;
        world.Scenes.Register(new SceneDefinition("Store", ctx =>
        {
            var canvas = UiFactory.Canvas(ctx, "Menu").Transform;
            var menu = ctx.CreateObject("Main Menu").AddComponent<MainMenu>();
            built = StoreScreenBuilder.Build(ctx, canvas, menu);
            var cases = StoreScreenBuilder.AddSection(ctx, built, "Cases", CasesHeight);
            UiFactory.Button(ctx, "Open Case", cases, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(200f, 60f), "Open", () => { });
            var events = UiFactory.EventSystem(ctx);
            // The navigation needs the event system, which is handed over while the component is
            // being added. Without this component the arrow keys in the test would not move the
            // selection.
            events.GameObject.AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
        }));
        world.Scenes.LoadScene("Store");
        world.RunFrames(1);
        store = built!;
        store.SetActive(true);
        world.RunFrames(2);
    }

    [Fact]
    public void A_later_section_follows_the_coins_and_the_keys_scroll_it_into_view()
    {
        var coins = ScreenRect(world.Find("Coins Section")!);
        var cases = ScreenRect(world.Find("Cases Section")!);
        Assert.True(cases.Y > coins.Bottom, $"the cases ({cases}) should start below the coins ({coins})");

        var viewport = ScreenRect(world.Find("Viewport")!);
        var button = world.Find("Open Case")!;
        // Guards the test itself: if the button were visible from the start, the scrolling check
        // at the end would prove nothing.
        Assert.True(ScreenRect(button).Y > viewport.Bottom, "the case button should start out of sight");

        Press(Key.DownArrow); // back
        Press(Key.DownArrow); // a coin package
        Press(Key.DownArrow); // the case button
        Assert.Same(button.GetComponent<Button>(), world.FindObjectOfType<KeyboardNavigation>()!.Selected);
        var shown = ScreenRect(button);
        // The upper limit subtracts the button's height so that all of it must be visible. With a
        // viewport ending at 700 and a button 60 high, its top may be at 640 at most.
        Assert.InRange(shown.Y, viewport.Y, viewport.Bottom - shown.Height);
    }

    [Fact]
    public void A_section_needs_a_store_to_go_in()
    {
        // The checks run inside the scene callback. The slot is set after them, so a non-null
        // value at the end proves that the callback ran and got past both.
        var other = new GameObject[1];
        world.Scenes.Register(new SceneDefinition("Elsewhere", ctx =>
        {
            var screen = ctx.CreateObject("Not A Store");
            var error = Assert.Throws<ArgumentException>(() => StoreScreenBuilder.AddSection(ctx, screen, "Gems", 100f));
            Assert.Contains("Not A Store", error.Message, StringComparison.Ordinal);
            other[0] = screen;
        }));
        // Loaded additively, so the store scene from the constructor stays in place beside it.
        world.Scenes.LoadScene("Elsewhere", LoadSceneMode.Additive);
        world.RunFrames(1);
        Assert.NotNull(other[0]);
    }

    private Rect ScreenRect(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect(new Vector2(world.Screen.Width, world.Screen.Height));

    private void Press(Key key) => world.Tap(key);
}
