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
/// a back button, and along the bottom the entries of the line copy and free ride modes (each with its key and the
/// player's best figure, covered until level 5 has a star). The stage stays sharp behind the first arena's page and
/// blurs behind the second.
/// </summary>
public static class LevelPagesBuilder
{
    public const int Columns = 5;

    public static readonly Color StarColor = new(1f, 0.84f, 0.2f);
    public static readonly Color EmptyStarColor = new(1f, 1f, 1f, 0.2f);
    public static readonly Color OpenFaceColor = new(0.16f, 0.42f, 0.78f);
    public static readonly Color LockedFaceColor = new(0.17f, 0.21f, 0.3f);

    // A closed level keeps its face opaque: the locked look says it is closed, not a see-through tint.
    // Chosen with the keys or pointed at, an open level lightens clearly: a slight tint went unseen on its blue face.
    private static readonly StateColors FaceStates = new(new Color(0.85f, 0.85f, 0.85f), new Color(1.3f, 1.3f, 1.3f), new Color(0.65f, 0.65f, 0.65f), Color.White);

    // What is locked (a closed level's face, a locked mode's cover, the arena's lock) keeps its dark look at rest and
    // is lightened, by tints above 1, when pointed at or chosen with the keys: pressed, it says what opens it.
    private static readonly StateColors LockedStates = new(Color.White, new Color(1.7f, 1.7f, 1.7f), new Color(1.35f, 1.35f, 1.35f), Color.White);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 PageSize = new(880f, 500f);

    // The pages sit high enough under the header to leave the bottom row to the back button and the mode entries.
    private const float PageTop = 110f;
    private static readonly Vector2 CardSize = new(470f, 80f);
    private static readonly Color CardColor = new(0.1f, 0.3f, 0.56f, 0.95f);
    private static readonly Color KeyColor = new(1f, 0.84f, 0.2f);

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
        var view = Place(ctx, "Level Pages", root.Transform, TopCentre, TopCentre, new Vector2(0f, PageTop), PageSize);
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

        spawner.previousPageControl = Button(ctx, "Previous Page", root.Transform, new Vector2(0.5f, 0f), new Vector2(-(PageSize.X / 2f) - 52f, PageTop + (PageSize.Y / 2f)), new Vector2(64f, 120f),
            "←", spawner.PreviousPage, 40f).GameObject;
        spawner.nextPageControl = Button(ctx, "Next Page", root.Transform, new Vector2(0.5f, 0f), new Vector2((PageSize.X / 2f) + 52f, PageTop + (PageSize.Y / 2f)), new Vector2(64f, 120f),
            "→", spawner.NextPage, 40f).GameObject;

        // The stars counter, top right under the header.
        var counter = Place(ctx, "Total Stars", root.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36f, 100f), new Vector2(190f, 48f));
        Panel(counter, PanelColor, 24f);
        Shape(counter.Transform, "Star Icon", BuiltInSprites.Star, new Vector2(-62f, 0f), new Vector2(34f, 34f), StarColor);
        spawner.totalStarsTxt = Label(Place(ctx, "Count", counter.Transform, Centre, Centre, new Vector2(22f, 0f), new Vector2(130f, 44f)), "0", 28f, bold: true);

        Button(ctx, "Back", root.Transform, new Vector2(0f, 1f), new Vector2(110f, -48f), new Vector2(160f, 56f), "Back", onBack);
        Label(Place(ctx, "Page Hint", root.Transform, TopLeft, TopLeft, new Vector2(36f, 104f), new Vector2(420f, 30f)),
            "<color=\"yellow\">Q</color> / <color=\"yellow\">E</color> or swipe: arena   ·   <color=\"yellow\">Esc</color> back", 18f, TextAlignment.MiddleLeft, new Color(1f, 1f, 1f, 0.72f));

        // The menu controller is looked up on the click: the pages are built before it is registered.
        var world = ctx.World;
        // The two entries side by side right of the back button.
        var bottomCentre = new Vector2(0.5f, 1f);
        const float pairCentre = 85f;
        var cardY = -18f - (CardSize.Y / 2f);
        var lineCopy = ModeCard(ctx, root.Transform, bottomCentre, new Vector2(pairCentre - 8f - (CardSize.X / 2f), cardY), StartMode.LineCopy, Key.L,
            "Line copy", "follow the lines against the clock", () => Menu(world)?.LoadLineCopy());
        var freeRide = ModeCard(ctx, root.Transform, bottomCentre, new Vector2(pairCentre + 8f + (CardSize.X / 2f), cardY), StartMode.FreeRide, Key.F,
            "Free ride", "clean the whole rink against the stopwatch", () => Menu(world)?.LoadFreeRide());

        var note = LockedNoteBox(ctx, root.Transform);
        spawner.lockedNote = note;
        foreach (var card in new[] { lineCopy, freeRide })
        {
            card.GetComponent<LockGameModePanel>()!.note = note;
        }

        return new LevelPages(root, spawner);
    }

    private static MainMenu? Menu(World world)
    {
        var menu = world.FindObjectOfType<MainMenu>();
        if (menu is null)
        {
            world.Log.LogError("Level pages: no main menu in the scene; the game-mode entry starts nothing.");
        }

        return menu;
    }

    /// <summary>
    /// A game-mode entry: its key, name, what it is about and the best figure so far; under a padlock cover (which
    /// takes the clicks) until the required level has a star.
    /// </summary>
    private static GameObject ModeCard(SceneBuildContext ctx, Transform parent, Vector2 anchor, Vector2 position, StartMode mode, Key key,
        string title, string about, Action onClick)
    {
        var button = Button(ctx, $"{title} Entry", parent, anchor, position, CardSize, "", onClick, color: CardColor);
        var card = button.GameObject;
        card.GetComponentInChildren<Text>(includeInactive: true)?.GameObject.SetActive(false);
        var content = Fill(ctx, "Content", card.Transform);
        var t = content.Transform;
        var badge = Place(ctx, "Key", t, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(44f, 44f));
        Panel(badge, KeyColor, 10f).RaycastTarget = false;
        Label(Fill(ctx, "Letter", badge.Transform), key.ToString(), 26f, bold: true, color: new Color(0.12f, 0.1f, 0.02f));
        Label(Place(ctx, "Title", t, TopLeft, TopLeft, new Vector2(76f, 8f), new Vector2(190f, 34f)), title, 26f, TextAlignment.MiddleLeft, bold: true);
        var best = Label(Place(ctx, "Best", t, TopRight, TopRight, new Vector2(-14f, 10f), new Vector2(200f, 30f)), "", 18f, TextAlignment.MiddleRight, KeyColor, bold: true);
        Label(Place(ctx, "About", t, TopLeft, TopLeft, new Vector2(76f, 44f), new Vector2(CardSize.X - 88f, 26f)), about, 17f, TextAlignment.MiddleLeft, new Color(1f, 1f, 1f, 0.78f));

        // The cover takes the presses while the mode is locked (the entry's own button takes none then): pressed,
        // it says what opens the mode.
        var cover = Fill(ctx, "Lock", card.Transform);
        var coverFace = Panel(cover, new Color(0.05f, 0.08f, 0.15f, 0.94f), 14f);
        var coverButton = cover.AddComponent<Button>(b =>
        {
            b.TargetGraphic = coverFace;
            b.Colors = LockedStates;
        });
        var padlock = Place(ctx, "Padlock", cover.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(44f, 0f), new Vector2(40f, 48f));
        PadlockArt.Draw(padlock.Transform, new Color(0.05f, 0.08f, 0.15f), 0.75f);
        const int required = LockGameModePanel.DefaultLevelRequiredToUnlock;
        Label(Place(ctx, "Title", cover.Transform, TopLeft, TopLeft, new Vector2(84f, 8f), new Vector2(CardSize.X - 96f, 34f)), title, 24f, TextAlignment.MiddleLeft, new Color(1f, 1f, 1f, 0.55f), bold: true);
        Label(Place(ctx, "Needed", cover.Transform, TopLeft, TopLeft, new Vector2(84f, 42f), new Vector2(CardSize.X - 96f, 28f)),
            $"Get a star on level {required.ToString(CultureInfo.InvariantCulture)}", 19f, TextAlignment.MiddleLeft, KeyColor);

        var lockPanel = card.AddComponent<LockGameModePanel>(l =>
        {
            l.lockPanel = cover;
            l.entry = button;
            l.levelRequiredToUnlock = required;
        });
        coverButton.OnClick.AddListener(lockPanel.SayWhatOpensIt);
        card.AddComponent<GameModeCard>(c =>
        {
            c.mode = mode;
            c.button = button;
            c.key = key;
            c.bestText = best;
            c.content = content;
            c.lockPanel = lockPanel;
        });
        return card;
    }

    /// <summary>
    /// The note a press on a locked level or mode shows (hidden until then): a box over the middle of the pages
    /// that lets clicks through, faded by its own group.
    /// </summary>
    private static LockedNote LockedNoteBox(SceneBuildContext ctx, Transform root)
    {
        var box = Place(ctx, "Locked Note", root, TopCentre, Centre, new Vector2(0f, PageTop + (PageSize.Y / 2f) + 30f), new Vector2(640f, 68f));
        box.SetActive(false);
        var group = box.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        Picture(box, null, new Color(0.03f, 0.05f, 0.1f, 0.96f), 20f);
        Picture(Place(ctx, "Edge", box.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 3f)), null, KeyColor);
        var text = Label(Fill(ctx, "Text", box.Transform), "", 27f, color: KeyColor, bold: true);
        return box.AddComponent<LockedNote>(n =>
        {
            n.text = text;
            n.group = group;
        });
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
            b.lockedColors = LockedStates;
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
        var face = root.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.03f, 0.06f, 0.12f, 0.82f);
            i.CornerRadius = 20f;
        });
        // A press on the lock (the keys reach it as the page's one control) says what it needs; the pages hang that on.
        root.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.Colors = LockedStates;
        });
        var lockGo = Placed(root.Transform, "Padlock", Centre, new Vector2(0f, -60f), new Vector2(120f, 128f));
        PadlockArt.Draw(lockGo.Transform, new Color(0.03f, 0.06f, 0.12f), 2f);

        var have = (root.World.LevelManager?.TotalNumberOfStars() ?? 0).ToString(CultureInfo.InvariantCulture);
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
