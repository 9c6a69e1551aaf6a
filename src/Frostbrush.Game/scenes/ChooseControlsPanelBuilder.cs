/*
 * Assembles the control chooser's objects and wires them to one ChooseControlsPanel, which it
 * returns with its panel hidden. The opener button calls the chooser's Open; inside the card the
 * arrow buttons page the PagedSwipeView, whose ScreenChanged event relights the dots, and the Use
 * and Close buttons call Confirm and Close. Build ends by handing the chooser its panel, carousel,
 * disabler and objects to disable, so the chooser is ready for use once Build returns. One scheme
 * number picks a page's drawings, its caption and its dot, so those three orders have to agree.
 */
using System.Collections.Immutable;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Presentation;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The control chooser on the rink's HUD: a "Controls" button, and a card with a swipe carousel holding a
/// picture of each scheme, arrows to page through them, page dots, a button to take the one shown and one to close.
/// </summary>
internal static class ChooseControlsPanelBuilder
{
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);

    private static readonly Color ScreenColor = new(0.16f, 0.3f, 0.42f);
    private static readonly Color BezelColor = new(0.02f, 0.03f, 0.06f);
    private static readonly Color DrawingColor = new(0.85f, 0.93f, 1f, 0.9f);
    private static readonly Color DimDot = new(1f, 1f, 1f, 0.3f);

    /// <summary>
    /// Indexed by scheme number, in the same order as the switch in Page. It needs an entry for
    /// each of the ControlSchemes.Count schemes, or Page throws while the panel is being built.
    /// </summary>
    internal static readonly ImmutableArray<(string Title, string Detail)> Captions =
    [
        ("Arrows", "Left arrows steer · right arrows drive and brake"),
        ("Wheel and arrows", "Turn the wheel to steer · arrows drive and brake"),
        ("Wheel and joystick", "Turn the wheel to steer · push the stick to drive"),
        ("Tilt and arrows", "Tilt the device to steer · arrows drive and brake"),
        ("Tilt and joystick", "Tilt the device to steer · push the stick to drive"),
    ];

    public static ChooseControlsPanel Build(SceneBuildContext ctx, Transform canvas, ControlsDisabler disabler)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(disabler);

        // This object is left active while the panel below it is switched off, so the chooser
        // component itself remains live and can open the panel again.
        var chooserObject = Fill(ctx, "Controls Chooser", canvas);
        var chooser = chooserObject.AddComponent<ChooseControlsPanel>();

        // The blur behind the chooser covers whichever camera is showing.
        chooser.camBlur = ctx.CreateObject("Controls Chooser Blur").AddComponent<CameraBlurSource>(b => b.Enabled = false);
        // The opener hangs from the canvas, not from the panel, so that it is still there when the
        // panel is hidden.
        var opener = Button(ctx, "Controls Button", canvas, TopRight, new Vector2(-169f, 136f), new Vector2(150f, 48f), "Controls · K", chooser.Open, 19f);

        var panel = Fill(ctx, "Panel", chooserObject.Transform);
        panel.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));
        var card = Place(ctx, "Card", panel.Transform, Centre, Centre, Vector2.Zero, new Vector2(920f, 580f));
        Panel(card, new Color(0.05f, 0.09f, 0.16f, 0.97f), 22f);
        Label(Place(ctx, "Title", card.Transform, TopCentre, TopCentre, new Vector2(0f, 22f), new Vector2(700f, 48f)), "Choose your controls", 34f, bold: true, color: AccentColor);

        var swipeObject = Place(ctx, "Schemes", card.Transform, Centre, Centre, new Vector2(0f, -8f), new Vector2(720f, 360f));
        swipeObject.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        var swipe = swipeObject.AddComponent<PagedSwipeView>();
        // Pages are added in scheme order, so a page's place in the carousel is also its scheme
        // number, which the dots rely on.
        for (var scheme = 0; scheme < ControlSchemes.Count; scheme++)
        {
            Page(ctx, swipeObject.Transform, scheme);
        }

        Button(ctx, "Previous", card.Transform, Centre, new Vector2(-410f, -8f), new Vector2(64f, 64f), "←", swipe.PreviousScreen, 32f).Navigable = false;
        Button(ctx, "Next", card.Transform, Centre, new Vector2(410f, -8f), new Vector2(64f, 64f), "→", swipe.NextScreen, 32f).Navigable = false;
        Dots(ctx, card.Transform, swipe);
        var use = Button(ctx, "Use Button", card.Transform, BottomCentre, new Vector2(0f, -52f), new Vector2(360f, 60f), "Use these controls · Enter", chooser.Confirm, 21f);
        // The paging keys live on the Use button, which is also the default focus, and drive the
        // same carousel as the arrow buttons.
        use.GameObject.AddComponent<PageKeys>(k => k.View = swipe);
        Button(ctx, "Close Button", card.Transform, TopRight, new Vector2(-40f, 40f), new Vector2(52f, 52f), "×", chooser.Close, 30f);

        // The rink's arrows drive: the chooser brings its own focus owner, starting on Use (Left and Right turn the pages).
        panel.AddComponent<KeyboardNavigation>(n => n.root = panel.Transform);
        panel.AddComponent<DefaultFocus>(f => f.Controls = [use]);
        panel.SetActive(false);

        chooser.panel = panel;
        chooser.swipe = swipe;
        chooser.disabler = disabler;
        // The opener joins the disabler's object here, so that the button goes out of use along
        // with the driving controls.
        chooser.objectsToDisable = [disabler.GameObject, opener.GameObject];
        return chooser;
    }

    /// <summary>One scheme's page: a phone screen with the controls drawn where the thumbs go, and a caption.</summary>
    private static void Page(SceneBuildContext ctx, Transform swipe, int scheme)
    {
        var page = ctx.CreateObject($"Scheme {scheme}", swipe);
        page.AddComponent<RectTransform>(r => r.Stretch());
        var bezel = Place(ctx, "Phone", page.Transform, TopCentre, TopCentre, new Vector2(0f, 6f), new Vector2(560f, 270f));
        Panel(bezel, BezelColor, 34f);
        var screen = Fill(ctx, "Screen", bezel.Transform, 14f);
        Panel(screen, ScreenColor, 20f);
        var s = screen.Transform;

        // Centres of the two thumb drawings, measured from the middle of the screen with y down.
        // The inset of 14 leaves a screen of 532 by 242, so a drawing has to fit within 266
        // sideways and 121 up or down.
        var left = new Vector2(-150f, 30f);
        var right = new Vector2(160f, 20f);
        switch (scheme)
        {
            case 0:
                HorizontalArrows(ctx, s, left);
                VerticalArrows(ctx, s, right);
                break;
            case 1:
                WheelPicture(ctx, s, left);
                VerticalArrows(ctx, s, right);
                break;
            case 2:
                WheelPicture(ctx, s, left);
                StickPicture(ctx, s, right);
                break;
            case 3:
                TiltPicture(ctx, s, left);
                VerticalArrows(ctx, s, right);
                break;
            // Takes scheme 4 and any later number too, so a new scheme without a case of its own
            // would get this picture.
            default:
                TiltPicture(ctx, s, left);
                StickPicture(ctx, s, right);
                break;
        }

        var (title, detail) = Captions[scheme];
        Label(Place(ctx, "Caption", page.Transform, TopCentre, TopCentre, new Vector2(0f, 286f), new Vector2(700f, 36f)), title, 28f, bold: true);
        Label(Place(ctx, "Detail", page.Transform, TopCentre, TopCentre, new Vector2(0f, 324f), new Vector2(700f, 30f)), detail, 19f, color: new Color(1f, 1f, 1f, 0.75f));
    }

    private static void HorizontalArrows(SceneBuildContext ctx, Transform screen, Vector2 at)
    {
        foreach (var (dx, arrow) in new[] { (-40f, "←"), (40f, "→") })
        {
            // No colour is passed, so the key takes DrawingColor; the glyph in the screen's colour
            // then looks cut out of it.
            var key = Shape(ctx, screen, "Arrow", at + new Vector2(dx, 0f), new Vector2(74f, 60f), null, 12f);
            Label(Fill(ctx, "Glyph", key.Transform), arrow, 34f, bold: true, color: ScreenColor);
        }
    }

    private static void VerticalArrows(SceneBuildContext ctx, Transform screen, Vector2 at)
    {
        foreach (var (dy, arrow) in new[] { (-38f, "↑"), (38f, "↓") })
        {
            var key = Shape(ctx, screen, "Arrow", at + new Vector2(0f, dy), new Vector2(64f, 70f), null, 12f);
            Label(Fill(ctx, "Glyph", key.Transform), arrow, 34f, bold: true, color: ScreenColor);
        }
    }

    private static void WheelPicture(SceneBuildContext ctx, Transform screen, Vector2 at)
    {
        // Order matters, as later shapes cover earlier ones: the inside disc hides all of the rim
        // but a ring 16 wide, and the spokes and hub then go on top.
        Shape(ctx, screen, "Rim", at, new Vector2(124f, 124f), BuiltInSprites.Circle);
        Shape(ctx, screen, "Inside", at, new Vector2(92f, 92f), BuiltInSprites.Circle, color: ScreenColor);
        Shape(ctx, screen, "Spoke", at, new Vector2(100f, 12f), null);
        Shape(ctx, screen, "Spoke Down", at + new Vector2(0f, 24f), new Vector2(12f, 48f), null);
        Shape(ctx, screen, "Hub", at, new Vector2(30f, 30f), BuiltInSprites.Circle);
    }

    private static void StickPicture(SceneBuildContext ctx, Transform screen, Vector2 at)
    {
        Shape(ctx, screen, "Ring", at, new Vector2(118f, 118f), BuiltInSprites.Circle, color: DrawingColor.WithAlpha(0.35f));
        // Sits 18 above the ring's centre, y being down, to show the stick pushed forward.
        Shape(ctx, screen, "Knob", at + new Vector2(0f, -18f), new Vector2(54f, 54f), BuiltInSprites.Circle);
    }

    private static void TiltPicture(SceneBuildContext ctx, Transform screen, Vector2 at)
    {
        var phone = Shape(ctx, screen, "Phone", at, new Vector2(110f, 62f), null, 12f);
        // A child of the phone, so zero means the phone's centre; the phone shows around it as a
        // frame 10 wide at the sides and 8 above and below.
        Shape(ctx, phone.Transform, "Display", Vector2.Zero, new Vector2(90f, 46f), null, 6f, ScreenColor);
        Label(Place(ctx, "Arrows", screen, Centre, Centre, at + new Vector2(0f, 56f), new Vector2(180f, 34f)), "←  tilt  →", 24f, bold: true, color: DrawingColor);
    }

    private static GameObject Shape(SceneBuildContext ctx, Transform parent, string name, Vector2 centre, Vector2 size, string? sprite, float corner = 0f, Color? color = null)
    {
        var go = Place(ctx, name, parent, Centre, Centre, centre, size);
        // The colour parameter is nullable so that callers can leave it out: DrawingColor is not a
        // compile-time constant and cannot be a parameter's default.
        Picture(go, sprite, color ?? DrawingColor, corner);
        return go;
    }

    /// <summary>A dot per page under the carousel; the current page's is lit.</summary>
    private static void Dots(SceneBuildContext ctx, Transform card, PagedSwipeView swipe)
    {
        // Each dot takes 26: 14 for itself and 12 of gap, split so that 6 is left at both ends.
        // Five pages give a row of 130 with dots from 6 to 124.
        var row = Place(ctx, "Page Dots", card, Centre, Centre, new Vector2(0f, 190f), new Vector2(ControlSchemes.Count * 26f, 14f));
        var dots = new Image[ControlSchemes.Count];
        for (var i = 0; i < dots.Length; i++)
        {
            // The first dot is lit by hand, because the handler that lights dots runs on a page
            // change and is not attached yet.
            var lit = i == 0;
            dots[i] = Place(ctx, $"Dot {i}", row.Transform, TopLeft, TopLeft, new Vector2((26f * i) + 6f, 0f), new Vector2(14f, 14f))
                .AddComponent<Image>(d =>
                {
                    d.Sprite = BuiltInSprites.Circle;
                    d.Color = lit ? AccentColor : DimDot;
                });
        }

        swipe.ScreenChanged += page =>
        {
            for (var i = 0; i < dots.Length; i++)
            {
                dots[i].Color = i == page ? AccentColor : DimDot;
            }
        };
    }
}
