using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes.Content;
using static Frostbrush.Game.Scenes.CentredShapes;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The loading screen of the scene loader: the game's name, a picture of the arena about to be played (a rink seen
/// from above in the arena's colours, with its name), the progress bar and the percent. It hangs under the player
/// data like the start's loading screen, so it lives for the whole run.
/// </summary>
public static class SceneLoadingScreenBuilder
{
    /// <summary>Over the menu, the rink and the energy panels; under the start's loading canvas and its retry panels.</summary>
    public const int SortingOrder = LoadingScreenBuilder.SortingOrder - 1;

    private const float PictureWidth = 520f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color ScreenColor = new(0.04f, 0.07f, 0.13f, 1f);
    private static readonly Color BarBackColor = new(1f, 1f, 1f, 0.12f);
    private static readonly Color BoardsColor = new(0.93f, 0.95f, 0.98f);
    private static readonly Color IceColor = new(0.8f, 0.9f, 0.97f);
    private static readonly Color RedLine = new(0.8f, 0.12f, 0.15f);
    private static readonly Color BlueLine = new(0.12f, 0.3f, 0.78f);

    /// <summary>Builds the canvas under <paramref name="owner"/> and wires it into <paramref name="loader"/>.</summary>
    public static void Build(SceneBuildContext ctx, Transform owner, IReadOnlyList<ArenaContent> arenas, SceneLoader loader)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(arenas);
        ArgumentNullException.ThrowIfNull(loader);
        var canvasObject = Canvas(ctx, "Scene Loading Canvas", SortingOrder, owner).GameObject;

        var screen = Fill(ctx, "Scene Loading Panel", canvasObject.Transform);
        Panel(screen, ScreenColor, 0f);
        Label(Place(ctx, "Title", screen.Transform, Centre, Centre, new Vector2(0f, -270f), new Vector2(900f, 80f)),
            "FROSTBRUSH", 60f, bold: true, color: AccentColor);

        var frame = Place(ctx, "Arena Picture", screen.Transform, Centre, Centre, new Vector2(0f, -40f), new Vector2(PictureWidth + 80f, 340f));
        var pictures = new GameObject?[2];
        for (var i = 0; i < pictures.Length; i++)
        {
            pictures[i] = i < arenas.Count ? ArenaPicture(ctx, frame.Transform, arenas[i], i) : null;
        }

        var barBack = Place(ctx, "Loading Bar Back", screen.Transform, Centre, Centre, new Vector2(0f, 190f), new Vector2(640f, 28f));
        Panel(barBack, BarBackColor, 14f);
        var bar = Fill(ctx, "Loading Bar", barBack.Transform, 4f).AddComponent<Image>(i =>
        {
            i.Color = AccentColor;
            i.CornerRadius = 10f;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
        });
        var percent = Label(Place(ctx, "Percent", screen.Transform, Centre, Centre, new Vector2(0f, 236f), new Vector2(300f, 40f)), "0%", 28f);
        screen.SetActive(false);

        loader.loadingImage = screen;
        loader.loadingBar = bar;
        loader.percentText = percent;
        loader.arenaImage = frame;
        loader.arenaSprites = pictures;
    }

    /// <summary>The arena's rink from above, in proportion, inside a band of its stands' colour, with its name under it.</summary>
    private static GameObject ArenaPicture(SceneBuildContext ctx, Transform frame, ArenaContent arena, int index)
    {
        var picture = Fill(ctx, $"Arena {index + 1}", frame);
        var stands = Color.TryParseHex(arena.Stands, out var c) ? c : new Color(0.2f, 0.3f, 0.5f);
        var rink = arena.Rink;
        var scale = PictureWidth / Math.Max(1f, rink.Length);
        var size = new Vector2(rink.Length, rink.Width) * scale;
        var corner = rink.CornerRadius * scale;

        Shape(ctx, picture.Transform, "Stands", new Vector2(0f, -20f), size + new Vector2(56f, 56f), stands, cornerRadius: corner + 24f);
        Shape(ctx, picture.Transform, "Boards", new Vector2(0f, -20f), size + new Vector2(10f, 10f), BoardsColor, cornerRadius: corner + 5f);
        var ice = Shape(ctx, picture.Transform, "Ice", new Vector2(0f, -20f), size, IceColor, cornerRadius: corner).Transform;

        Shape(ctx, ice, "Centre Line", Vector2.Zero, new Vector2(5f, size.Y), RedLine);
        Shape(ctx, ice, "Blue Line West", new Vector2(-rink.Length * 0.15f * scale, 0f), new Vector2(5f, size.Y), BlueLine);
        Shape(ctx, ice, "Blue Line East", new Vector2(rink.Length * 0.15f * scale, 0f), new Vector2(5f, size.Y), BlueLine);
        var goal = ((rink.Length / 2f) - 4f) * scale;
        var goalSpan = (rink.Width - (2f * rink.CornerRadius * 0.55f)) * scale;
        Shape(ctx, ice, "Goal Line West", new Vector2(-goal, 0f), new Vector2(2f, goalSpan), RedLine);
        Shape(ctx, ice, "Goal Line East", new Vector2(goal, 0f), new Vector2(2f, goalSpan), RedLine);
        var circle = 4.5f * 2f * scale;
        Shape(ctx, ice, "Centre Circle", Vector2.Zero, new Vector2(circle, circle), BlueLine, sprite: BuiltInSprites.Circle);
        Shape(ctx, ice, "Centre Circle Inside", Vector2.Zero, new Vector2(circle - 6f, circle - 6f), IceColor, sprite: BuiltInSprites.Circle);
        Shape(ctx, ice, "Centre Spot", Vector2.Zero, new Vector2(10f, 10f), BlueLine, sprite: BuiltInSprites.Circle);

        Label(Place(ctx, "Arena Name", picture.Transform, Centre, Centre, new Vector2(0f, (size.Y / 2f) + 40f), new Vector2(PictureWidth, 40f)),
            arena.Name, 30f, bold: true);
        picture.SetActive(false);
        return picture;
    }
}
