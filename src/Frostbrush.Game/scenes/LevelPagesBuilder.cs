using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Scenes.Content;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The career's level pages, over the menu stage under the header: one swiped page per arena with the arena's
/// name and a grid of 5 × 3 level buttons, page arrows at the sides (also Q and E), the total of stars earned, and
/// a back button. The stage stays sharp behind the first arena's page and blurs behind the second.
/// </summary>
public static class LevelPagesBuilder
{
    public const int Columns = 5;

    public static readonly Color StarColor = new(1f, 0.84f, 0.2f);
    public static readonly Color EmptyStarColor = new(1f, 1f, 1f, 0.2f);
    public static readonly Color OpenFaceColor = new(0.16f, 0.42f, 0.78f);
    public static readonly Color LockedFaceColor = new(0.17f, 0.21f, 0.3f);

    // A closed level keeps its face opaque: the locked look says it is closed, not a see-through tint.
    private static readonly StateColors FaceStates = new(new Color(0.85f, 0.85f, 0.85f), Color.White, new Color(0.65f, 0.65f, 0.65f), Color.White);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 PageSize = new(880f, 500f);

    /// <summary>The pages' root (hidden), which is the menu's game-mode screen, and its spawner.</summary>
    public readonly record struct LevelPages(GameObject Root, LevelSpawner Spawner);

    public static LevelPages Build(SceneBuildContext ctx, Transform canvas, GameContent content, CameraBlurSetter blurSetter, Action onBack)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(onBack);

        var root = Fill(ctx, "Game Modes", canvas);
        root.SetActive(false);

        // The shade over the stage, posed by the page blur: it also takes the clicks that miss the pages.
        var backdropGo = Fill(ctx, "Page Backdrop", root.Transform);
        var shade = Panel(backdropGo, new Color(0f, 0f, 0f, 0.45f), 0f);
        var backdrop = backdropGo.AddComponent<LevelPagesBackdrop>(b =>
        {
            b.blurSetter = blurSetter;
            b.shade = shade;
        });
        var blurAnim = backdropGo.AddComponent<Animator>(a => a.Controller = BlurAnimation(backdrop));

        // The swiped view; its see-through background catches the drags between the buttons.
        var view = Place(ctx, "Level Pages", root.Transform, TopCentre, TopCentre, new Vector2(0f, 124f), PageSize);
        Panel(view, new Color(0f, 0f, 0f, 0f), 0f);
        var swipe = view.AddComponent<PagedSwipeView>();
        var containers = new Transform[2];
        for (var page = 0; page < containers.Length; page++)
        {
            containers[page] = BuildPage(ctx, view.Transform, page, ArenaName(content, page));
        }

        var spawner = root.AddComponent<LevelSpawner>(s =>
        {
            s.screenSwipe = swipe;
            s.screenContents = containers;
            s.blurAnim = blurAnim;
            s.levelButtonTemplate = LevelButtonTemplate();
            s.arenaBlocker = ArenaBlockerTemplate(ArenaName(content, 1));
            s.maxItemsOnScreen = LevelManager.LevelsPerArenaPage;
        });

        spawner.previousPageControl = Button(ctx, "Previous Page", root.Transform, new Vector2(0.5f, 0f), new Vector2(-(PageSize.X / 2f) - 52f, 124f + (PageSize.Y / 2f)), new Vector2(64f, 120f),
            "←", spawner.PreviousPage, 40f).GameObject;
        spawner.nextPageControl = Button(ctx, "Next Page", root.Transform, new Vector2(0.5f, 0f), new Vector2((PageSize.X / 2f) + 52f, 124f + (PageSize.Y / 2f)), new Vector2(64f, 120f),
            "→", spawner.NextPage, 40f).GameObject;

        // The stars counter, top right under the header.
        var counter = Place(ctx, "Total Stars", root.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36f, 100f), new Vector2(190f, 48f));
        Panel(counter, PanelColor, 24f);
        Shape(counter.Transform, "Star Icon", BuiltInSprites.Star, new Vector2(-62f, 0f), new Vector2(34f, 34f), StarColor);
        spawner.totalStarsTxt = Label(Place(ctx, "Count", counter.Transform, Centre, Centre, new Vector2(22f, 0f), new Vector2(130f, 44f)), "0", 28f, bold: true);

        Button(ctx, "Back", root.Transform, new Vector2(0f, 1f), new Vector2(110f, -48f), new Vector2(160f, 56f), "Back", onBack);
        Label(Place(ctx, "Page Hint", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(700f, 30f)),
            "<color=\"yellow\">Q</color> / <color=\"yellow\">E</color> or swipe: arena   ·   <color=\"yellow\">Esc</color> back", 20f, color: new Color(1f, 1f, 1f, 0.72f));

        return new LevelPages(root, spawner);
    }

    /// <summary>One arena's page: its name on top and the container the level buttons are built into.</summary>
    private static Transform BuildPage(SceneBuildContext ctx, Transform view, int page, string arena)
    {
        var go = ctx.CreateObject($"Page {page + 1}", view);
        go.AddComponent<RectTransform>();
        Label(Place(ctx, "Arena Title", go.Transform, TopCentre, TopCentre, new Vector2(0f, 0f), new Vector2(PageSize.X, 50f)), arena, 36f, bold: true, color: AccentColor);
        var buttons = Place(ctx, "Buttons", go.Transform, TopCentre, TopCentre, new Vector2(0f, 60f), new Vector2(PageSize.X, PageSize.Y - 60f));
        buttons.AddComponent<CanvasGroup>();
        buttons.AddComponent<LevelButtonGrid>(g => g.columns = Columns);
        return buttons.Transform;
    }

    private static string ArenaName(GameContent content, int index) =>
        index < content.Arenas.Length ? content.Arenas[index].Name : $"Arena {(index + 1).ToString(CultureInfo.InvariantCulture)}";

    /// <summary>A level's button: its number and three stars on a rounded face, a padlock instead while closed.</summary>
    public static ObjectTemplate LevelButtonTemplate() => new("Level Button", root =>
    {
        root.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(150f, 128f));
        var face = root.AddComponent<Image>(i =>
        {
            i.Color = OpenFaceColor;
            i.CornerRadius = 16f;
        });
        var button = root.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.Colors = FaceStates;
        });

        var number = Placed(root.Transform, "Number", Centre, new Vector2(0f, -14f), new Vector2(140f, 70f)).AddComponent<Text>(t =>
        {
            t.FontSize = 50f;
            t.Bold = true;
            t.Alignment = TextAlignment.MiddleCenter;
        });

        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
        {
            var size = i == 1 ? 34f : 28f;
            stars[i] = Shape(root.Transform, $"Star {i + 1}", BuiltInSprites.Star, new Vector2((i - 1) * 38f, i == 1 ? 36f : 40f), new Vector2(size, size), EmptyStarColor);
        }

        var padlock = Placed(root.Transform, "Padlock", Centre, new Vector2(0f, -12f), new Vector2(60f, 64f));
        PadlockArt.Draw(padlock.Transform, LockedFaceColor, 1f);
        padlock.SetActive(false);

        root.AddComponent<LevelButton>(b =>
        {
            b.levelNumber = number;
            b.starFull = new ImageLook(BuiltInSprites.Star, StarColor);
            b.lockedBtn = new ImageLook(null, LockedFaceColor);
            b.padlock = padlock;
            b.levelImage = face;
            b.levelBtn = button;
            b.stars = stars;
        });
    });

    /// <summary>The lock over the second arena's page: a padlock and how many stars are still wanted.</summary>
    public static ObjectTemplate ArenaBlockerTemplate(string arena) => new("Arena Blocker", root =>
    {
        root.AddComponent<RectTransform>(r => r.Stretch(0f));
        root.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.03f, 0.06f, 0.12f, 0.82f);
            i.CornerRadius = 20f;
        });
        var lockGo = Placed(root.Transform, "Padlock", Centre, new Vector2(0f, -60f), new Vector2(120f, 128f));
        PadlockArt.Draw(lockGo.Transform, new Color(0.03f, 0.06f, 0.12f), 2f);

        var have = LevelManager.TotalNumberOfStars().ToString(CultureInfo.InvariantCulture);
        var need = LevelManager.starsRequiredA2.ToString(CultureInfo.InvariantCulture);
        Placed(root.Transform, "Stars Needed", Centre, new Vector2(0f, 70f), new Vector2(760f, 50f)).AddComponent<Text>(t =>
        {
            t.FontSize = 30f;
            t.Bold = true;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Value = $"<color=#FFD633>{have} / {need}</color> stars to open {arena}";
        });
        Placed(root.Transform, "Hint", Centre, new Vector2(0f, 116f), new Vector2(760f, 36f)).AddComponent<Text>(t =>
        {
            t.FontSize = 22f;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = new Color(1f, 1f, 1f, 0.7f);
            t.Value = "earn stars on the levels of the first arena";
        });
    });

    /// <summary>
    /// The page blur: "OFF" and "ON" hold the sharp and the blurred look, and the flag "ShowBlurred" fades between
    /// them in a quarter of a second.
    /// </summary>
    private static AnimatorController BlurAnimation(LevelPagesBackdrop backdrop)
    {
        const float fade = 0.25f;
        const string blurIn = "Blur In";
        const string blurOut = "Blur Out";
        var flag = LevelSpawner.showBlurred;
        return new AnimatorController()
            .AddState(new AnimatorState(LevelSpawner.BlurOffState, new AnimationClip(LevelSpawner.BlurOffState, 1f, (_, _) => backdrop.Show(0f)), loop: true))
            .AddState(new AnimatorState(LevelSpawner.BlurOnState, new AnimationClip(LevelSpawner.BlurOnState, 1f, (_, _) => backdrop.Show(1f)), loop: true))
            .AddState(new AnimatorState(blurIn, new AnimationClip(blurIn, fade, (_, s) => backdrop.Show(s / fade))))
            .AddState(new AnimatorState(blurOut, new AnimationClip(blurOut, fade, (_, s) => backdrop.Show(1f - (s / fade)))))
            .AddTransition(new AnimatorTransition(LevelSpawner.BlurOffState, blurIn, false, AnimatorCondition.Flag(flag, true)))
            .AddTransition(new AnimatorTransition(blurOut, blurIn, false, AnimatorCondition.Flag(flag, true)))
            .AddTransition(new AnimatorTransition(LevelSpawner.BlurOnState, blurOut, false, AnimatorCondition.Flag(flag, false)))
            .AddTransition(new AnimatorTransition(blurIn, blurOut, false, AnimatorCondition.Flag(flag, false)))
            .AddTransition(new AnimatorTransition(blurIn, LevelSpawner.BlurOnState, true))
            .AddTransition(new AnimatorTransition(blurOut, LevelSpawner.BlurOffState, true));
    }

    private static GameObject Placed(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.GameObject.World.CreateObject(name, parent);
        go.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = Centre;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return go;
    }

    internal static Image Shape(Transform parent, string name, string? sprite, Vector2 offset, Vector2 size, Color color) =>
        Picture(Placed(parent, name, Centre, offset, size), sprite, color);
}
