/*
 * Builds two hidden UI clips under a given video transform, one for skate sharpening and one for
 * hot chocolate, out of panels, circles, stars and rounded boxes. Sharpening and Cocoa take the
 * same path: fill the frame, draw the scenery and props, let Copy lay the text, then pass the
 * pieces to the clip's own component and return the inactive object. The layering relies on
 * creation order, so moving a call can bring one shape in front of another.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Presentation;
using static Frostbrush.Game.Scenes.CentredShapes;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>The sponsors' clips of the rewarded video, each filling the video's frame (shapes placed from its centre, y down).</summary>
internal static class SponsorClipsBuilder
{
    /// <summary>
    /// Passed as both reference points of Place, so a position is the offset of the shape's middle
    /// from its parent's middle.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Steel = new(0.86f, 0.9f, 0.95f);
    private static readonly Color Spark = new(1f, 0.72f, 0.15f);
    private static readonly Color Cream = new(1f, 0.95f, 0.85f);
    private static readonly Color MugRed = new(0.82f, 0.22f, 0.18f);
    private static readonly Color CafeBrown = new(0.3f, 0.15f, 0.08f);
    private static readonly Color Boot = new(0.1f, 0.1f, 0.13f);

    /// <summary>The skate-sharpening booth: blade, turning stone and sparks on the left, the copy on the right.</summary>
    public static GameObject Sharpening(SceneBuildContext ctx, Transform video)
    {
        var clip = Fill(ctx, "Sharpening Clip", video);
        var backdrop = Panel(clip, new Color(0.05f, 0.16f, 0.32f), 0f);
        var lights = new Image[5];
        for (var i = 0; i < lights.Length; i++)
        {
            // The sizes run 120, 170, 220, 120, 170. The discs start stacked at the clip's centre,
            // and SharpeningClip receives them as its lights.
            var size = 120f + (50f * (i % 3));
            lights[i] = Shape(ctx, clip.Transform, "Light", Vector2.Zero, new Vector2(size, size), new Color(0.6f, 0.85f, 1f, 0.07f), BuiltInSprites.Circle).GetComponent<Image>()!;
        }

        var bench = Place(ctx, "Bench", clip.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(960f, 120f));
        Panel(bench, new Color(0.03f, 0.08f, 0.16f), 0f);

        // The point where the stone touches the blade, measured from the clip's centre. Stone,
        // mark, sparks and blade are placed from this one value and the component gets it too, so
        // changing it moves them together.
        var contact = new Vector2(-220f, -10f);
        const float radius = 110f;
        // The centre lies one radius below the contact, at (-220, 100), so the top of the 220 wide
        // disc just reaches the contact point.
        var stone = Shape(ctx, clip.Transform, "Stone", contact + new Vector2(0f, radius), new Vector2(radius * 2f, radius * 2f), new Color(0.42f, 0.45f, 0.5f), BuiltInSprites.Circle);
        Shape(ctx, stone.Transform, "Stone Face", Vector2.Zero, new Vector2(radius * 1.6f, radius * 1.6f), new Color(0.55f, 0.58f, 0.62f), BuiltInSprites.Circle);
        Shape(ctx, stone.Transform, "Hub", Vector2.Zero, new Vector2(34f, 34f), new Color(0.25f, 0.27f, 0.3f), BuiltInSprites.Circle);
        // A child of the clip, not of the stone, so its position is in the same coordinates as the
        // contact and radius given to the component. It starts at the stone's top.
        var mark = Shape(ctx, clip.Transform, "Stone Mark", contact, new Vector2(22f, 22f), new Color(0.3f, 0.32f, 0.36f), BuiltInSprites.Circle);

        var sparks = new Image[18];
        for (var i = 0; i < sparks.Length; i++)
        {
            var size = 14f + (6f * (i % 3));
            sparks[i] = Shape(ctx, clip.Transform, "Spark", contact, new Vector2(size, size), i % 3 == 0 ? Color.White : Spark, BuiltInSprites.Star).GetComponent<Image>()!;
        }

        // The skate: blade, holder, then the boot's foot and ankle with its laces, all moving with the blade.
        var blade = Shape(ctx, clip.Transform, "Blade", contact, new Vector2(320f, 16f), Steel, null, 8f);
        // The blade is 16 high and its children are placed from its middle, so its top edge is at
        // -8. The holder, 24 high with its middle at -20, covers -32 to -8 and sits flush on that
        // edge.
        var bladeTop = new Vector2(0f, -8f);
        Shape(ctx, blade.Transform, "Holder", bladeTop + new Vector2(0f, -12f), new Vector2(270f, 24f), new Color(0.2f, 0.22f, 0.26f), null, 6f);
        Shape(ctx, blade.Transform, "Foot", bladeTop + new Vector2(10f, -52f), new Vector2(280f, 62f), Boot, null, 28f);
        Shape(ctx, blade.Transform, "Ankle", bladeTop + new Vector2(-70f, -110f), new Vector2(130f, 150f), Boot, null, 26f);
        Shape(ctx, blade.Transform, "Stripe", bladeTop + new Vector2(10f, -44f), new Vector2(250f, 10f), AccentColor, null, 5f);
        for (var i = 0; i < 4; i++)
        {
            Shape(ctx, blade.Transform, "Lace", bladeTop + new Vector2(-38f + (i * 26f), -94f + (i * 12f)), new Vector2(30f, 8f), Cream, null, 4f);
        }

        var copy = Copy(ctx, clip.Transform, "EDGEWISE", "SKATE SHARPENING", AccentColor,
            "Sharper edges. Faster laps.", "Booth by Gate 3 - ready in 10 minutes", "Your first sharpening is on us");
        // Contact and radius go along as the very numbers used for drawing, so what the component
        // computes from them can agree with the shapes.
        clip.AddComponent<SharpeningClip>(c =>
        {
            c.backdrop = backdrop;
            c.lights = lights;
            c.blade = blade.GetComponent<RectTransform>();
            c.stoneMark = mark.GetComponent<RectTransform>();
            c.sparks = sparks;
            c.contact = contact;
            c.stoneRadius = radius;
            c.copyLines = copy;
        });
        clip.SetActive(false);
        return clip;
    }

    /// <summary>The rink café's hot chocolate: a steaming mug on the left, the copy on the right.</summary>
    public static GameObject Cocoa(SceneBuildContext ctx, Transform video)
    {
        var clip = Fill(ctx, "Cocoa Clip", video);
        Panel(clip, CafeBrown, 0f);
        Shape(ctx, clip.Transform, "Glow", new Vector2(-210f, 20f), new Vector2(460f, 460f), new Color(1f, 0.6f, 0.25f, 0.16f), BuiltInSprites.Circle);
        var table = Place(ctx, "Table", clip.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(960f, 110f));
        Panel(table, new Color(0.18f, 0.08f, 0.04f), 0f);

        // The middle of the mug's top edge, in clip coordinates; the steam starts here and the mug
        // hangs from it.
        var rim = new Vector2(-210f, -30f);
        var mugSize = new Vector2(210f, 230f);
        var steam = new Image[7];
        for (var i = 0; i < steam.Length; i++)
        {
            // Alpha 0 keeps the puffs invisible until their colour is changed. Being created
            // before the mug, they lie behind it.
            steam[i] = Shape(ctx, clip.Transform, "Steam", rim, new Vector2(40f, 40f), new Color(1f, 1f, 1f, 0f), BuiltInSprites.Circle).GetComponent<Image>()!;
        }

        // Half the height below the rim puts the mug's middle at (-210, 85) and its top edge at y
        // -30.
        var mug = Place(ctx, "Mug", clip.Transform, Center, Center, rim + new Vector2(0f, mugSize.Y / 2f), mugSize);
        Shape(ctx, mug.Transform, "Handle", new Vector2(mugSize.X / 2f, 0f), new Vector2(130f, 130f), MugRed, BuiltInSprites.Circle);
        // A disc in the backdrop's brown turns the handle into a ring, so it has to follow the
        // handle and keep the backdrop's colour. The body, drawn next, covers the ring's left
        // half.
        Shape(ctx, mug.Transform, "Handle Hole", new Vector2(mugSize.X / 2f + 6f, 0f), new Vector2(70f, 70f), CafeBrown, BuiltInSprites.Circle);
        Shape(ctx, mug.Transform, "Body", Vector2.Zero, mugSize, MugRed, null, 34f);
        Shape(ctx, mug.Transform, "Band", new Vector2(0f, 30f), new Vector2(mugSize.X, 26f), Cream, null, 0f);
        Shape(ctx, mug.Transform, "Cocoa", new Vector2(0f, -mugSize.Y / 2f + 6f), new Vector2(mugSize.X - 24f, 36f), new Color(0.36f, 0.18f, 0.08f), BuiltInSprites.Circle);
        var marshmallows = new RectTransform[3];
        for (var i = 0; i < marshmallows.Length; i++)
        {
            // Gives (-52, -113), (0, -121) and (52, -113), so the middle one sits 8 higher.
            var at = new Vector2((i - 1) * 52f, (-mugSize.Y / 2f) + 2f - (i % 2 * 8f));
            marshmallows[i] = Shape(ctx, mug.Transform, "Marshmallow", at, new Vector2(40f, 32f), Cream, null, 10f).GetComponent<RectTransform>()!;
        }

        var copy = Copy(ctx, clip.Transform, "THAW", "HOT CHOCOLATE - RINK CAFE", new Color(1f, 0.72f, 0.4f),
            "Warm hands. Warm hearts.", "Real cocoa, whipped to order", "Two for one at half-time");
        clip.AddComponent<CocoaClip>(c =>
        {
            c.mug = mug.GetComponent<RectTransform>();
            c.steam = steam;
            c.marshmallows = marshmallows;
            c.rim = rim;
            c.copyLines = copy;
        });
        clip.SetActive(false);
        return clip;
    }

    /// <summary>The brand, its line and three lines of copy on the right half of the clip; returns the copy lines.</summary>
    private static Text[] Copy(SceneBuildContext ctx, Transform clip, string brand, string line, Color lineColor, params string[] copy)
    {
        Label(Place(ctx, "Brand", clip, Center, Center, new Vector2(225f, -150f), new Vector2(500f, 90f)), brand, 76f, bold: true, color: Cream);
        Label(Place(ctx, "Line", clip, Center, Center, new Vector2(225f, -92f), new Vector2(500f, 36f)), line, 24f, bold: true, color: lineColor);
        var texts = new Text[copy.Length];
        for (var i = 0; i < copy.Length; i++)
        {
            // Lines are 48 apart, at y -24, 24 and 72 for three of them; the first is larger and
            // bold as the headline. The array keeps the order of the arguments.
            texts[i] = Label(Place(ctx, "Copy", clip, Center, Center, new Vector2(225f, -24f + (i * 48f)), new Vector2(500f, 44f)),
                copy[i], i == 0 ? 29f : 23f, bold: i == 0);
        }

        return texts;
    }
}
