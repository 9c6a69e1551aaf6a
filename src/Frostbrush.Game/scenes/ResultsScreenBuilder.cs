/*
 * Assembles the results screen and binds it to one LevelComplete component on the root object.
 * Build creates the shade and the box, lets a helper make each row, and collects the references
 * they return. LevelComplete is added once those exist, and the buttons follow because their
 * clicks call it. The shade and the box are switched off but the root is not, so the component
 * sits outside the parts it opens. Animations are clips that compute scale or colour from elapsed
 * seconds; the stars, the new-best badge and the level-up card share the PopScale curve.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Rink;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The rink's results screen over the blurred rink: title, three stars that pop in, the result beside the best
/// one, the coins earned with the double-reward offer, the experience bar with its level-up card, and the
/// Menu, Upgrades, Retry and Next buttons with their keys.
/// </summary>
internal static class ResultsScreenBuilder
{
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// The rows sit at fixed offsets, so a new height means checking them all. From the top: stars
    /// 84 to 214, result 226 to 318, coins 334 to 396, experience 414 to 478, and the buttons,
    /// placed from the bottom edge, 508 to 568 of 590.
    /// </summary>
    private static readonly Vector2 BoxSize = new(680f, 590f);
    private static readonly Color BoxColor = new(0.06f, 0.1f, 0.19f, 0.96f);
    private static readonly Color SlotColor = new(1f, 1f, 1f, 0.12f);
    internal static readonly Color Dim = new(1f, 1f, 1f, 0.7f);
    private static readonly Color OfferColor = new(0.16f, 0.7f, 0.38f);

    /// <summary>
    /// Builds the screen, hidden, as the last child of <paramref name="canvas"/>; it hides
    /// <paramref name="objectsToDisable"/> and <paramref name="controls"/> when it opens.
    /// </summary>
    public static LevelComplete Build(SceneBuildContext ctx, Transform canvas, GameObject?[] objectsToDisable, GameObject? controls)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(canvas);
        var root = Fill(ctx, "Results Screen", canvas);

        var bg = Fill(ctx, "Results Background", root.Transform);
        Panel(bg, new Color(0.02f, 0.04f, 0.08f, 0.45f), 0f);
        bg.SetActive(false);

        var box = Place(ctx, "Results", root.Transform, Centre, Centre, Vector2.Zero, BoxSize);
        Panel(box, BoxColor, 24f);
        box.SetActive(false);
        var b = box.Transform;

        var title = Label(Place(ctx, "Title", b, TopCentre, TopCentre, new Vector2(0f, 20f), new Vector2(620f, 56f)), "level complete!", 44f, bold: true, color: AccentColor);
        var stars = BuildStars(ctx, b);
        var (scoreCaption, scoreNumber, bestCaption, bestNumber) = BuildResultRow(ctx, b);
        var (rewards, coins, offer) = BuildRewards(ctx, b);
        // Hangs on the root, not the box, because it stands beside the box. It comes before the
        // bar, which needs the reference.
        var levelUp = ResultsExperienceBuilder.BuildLevelUpCard(ctx, root.Transform);
        var bar = ResultsExperienceBuilder.BuildXpBar(ctx, b, levelUp);

        // The endless modes pay nothing: where the coins and the bar would be, what their stars ask for.
        var modeNote = Label(Place(ctx, "Mode Note", b, TopCentre, TopCentre, new Vector2(0f, 340f), new Vector2(600f, 110f)), "", 24f, color: Dim);
        // The note's band, 340 to 450, crosses both the coins and the experience bar, so it starts
        // hidden and those must be off when it shows.
        modeNote.GameObject.SetActive(false);

        var levelComplete = root.AddComponent<LevelComplete>(l =>
        {
            l.nadpisText = title;
            l.scoreText = scoreCaption;
            l.scoreNumber = scoreNumber;
            l.highscoreText = bestCaption;
            l.highscoreNumber = bestNumber;
            l.rewardsAmount = coins;
            l.starsGO = stars;
            // May be null, as may the entries of objectsToDisable; both are handed on as they
            // came.
            l.controlsCanvasToDisable = controls;
            l.objectsToDisable = objectsToDisable;
            l.levelCompleteBox = box;
            l.bg = bg;
            l.rewardsGO = rewards;
            l.levelPanel = bar;
            l.doubleRewardBtn = offer;
            l.modeNote = modeNote;
        });
        // The offer is built before LevelComplete exists, so its click is attached here. The
        // lookup relies on BuildRewards having put a Button on that object.
        offer.GetComponent<Button>()!.OnClick.AddListener(levelComplete.ShowAd);
        BuildButtons(ctx, b, levelComplete);
        return levelComplete;
    }

    /// <summary>Three dim star slots, the middle one larger and higher; in each a gold star, hidden, that pops in when shown.</summary>
    private static GameObject?[] BuildStars(SceneBuildContext ctx, Transform box)
    {
        var row = Place(ctx, "Stars", box, TopCentre, TopCentre, new Vector2(0f, 84f), new Vector2(460f, 130f));
        var stars = new GameObject?[3];
        // The three arrays are read by the same index, left to right. The outer stars span 95 to
        // 195 either side of the centre and the middle one reaches 62, leaving 33 between them.
        // Starting 20 lower but being 24 smaller, the outer ones end at 120 and the middle at 124,
        // nearly level.
        float[] xs = [-145f, 0f, 145f];
        float[] sizes = [100f, 124f, 100f];
        float[] ys = [20f, 0f, 20f];
        for (var i = 0; i < 3; i++)
        {
            var slot = Place(ctx, $"Star Slot {i + 1}", row.Transform, TopCentre, TopCentre, new Vector2(xs[i], ys[i]), new Vector2(sizes[i], sizes[i]));
            Star(slot, SlotColor);
            var star = Fill(ctx, "Star", slot.Transform);
            Star(star, Gold);
            // Matches the first value of PopIn, so a star shows nothing until its clip has begun
            // to grow it.
            star.Transform.LocalScale = Vector3.Zero;
            // The 0.4 second length must equal the divisor in PopIn, or the pop would be cut short
            // or finish early.
            star.AddComponent<Animator>(a => a.Controller = new AnimatorController().AddState(new AnimatorState("StarPop", new AnimationClip("StarPop", 0.4f, PopIn))));
            star.SetActive(false);
            stars[i] = star;
        }

        return stars;
    }

    /// <summary>
    /// Lays out two columns centred on the quarter points of the 600 wide row, at 150 and 450. Each
    /// is 260 wide, so they cover 20 to 280 and 320 to 580.
    /// </summary>
    private static (Text ScoreCaption, Text Score, Text BestCaption, Text Best) BuildResultRow(SceneBuildContext ctx, Transform box)
    {
        var row = Place(ctx, "Result Row", box, TopCentre, TopCentre, new Vector2(0f, 226f), new Vector2(600f, 92f));
        Panel(row, new Color(1f, 1f, 1f, 0.05f), 14f);
        var left = new Vector2(0.25f, 0f);
        var right = new Vector2(0.75f, 0f);
        var scoreCaption = Label(Place(ctx, "Score Caption", row.Transform, left, TopCentre, new Vector2(0f, 8f), new Vector2(260f, 24f)), "score", 20f, color: Dim);
        var score = Label(Place(ctx, "Score", row.Transform, left, TopCentre, new Vector2(0f, 32f), new Vector2(260f, 52f)), "0", 44f, bold: true);
        var bestCaption = Label(Place(ctx, "Best Caption", row.Transform, right, TopCentre, new Vector2(0f, 8f), new Vector2(260f, 24f)), "best", 20f, color: Dim);
        var bestGo = Place(ctx, "Best", row.Transform, right, TopCentre, new Vector2(0f, 32f), new Vector2(260f, 52f));
        var best = Label(bestGo, "0", 44f, bold: true);

        var badge = Place(ctx, "New Best", row.Transform, right, TopCentre, new Vector2(92f, -14f), new Vector2(118f, 30f));
        Panel(badge, Gold, 15f).RaycastTarget = false;
        Label(Fill(ctx, "Caption", badge.Transform), "new best!", 18f, bold: true, color: new Color(0.2f, 0.12f, 0f));
        // Hidden by scale because the reveal clip drives just the badge's scale. The badge is a
        // sibling of the number, not its child, so the number's pulse does not stretch it.
        badge.Transform.LocalScale = Vector3.Zero;
        // Read once at build time, so the blend to gold starts from the resting colour however
        // often the clip runs.
        var white = best.Color;
        var reveal = new AnimationClip("NewHighscore", 0.9f, (go, s) =>
        {
            var u = s / 0.9f;
            // Half a sine wave squeezed into the first 62.5% of the clip: the number swells to
            // 1.35 at about 0.28 s, is back to 1 at about 0.56 s, and the clamp holds it there.
            var pulse = 1f + (0.35f * MathF.Sin(MathF.PI * Math.Clamp(u * 1.6f, 0f, 1f)));
            go.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
            best.Color = Color.Lerp(white, Gold, Math.Clamp(u * 2f, 0f, 1f));
            // The badge waits 0.25 s, then pops for 0.4 s, so it settles at 0.65 s, after the
            // number has turned fully gold at 0.45 s.
            var popped = PopScale(Math.Clamp((s - 0.25f) / 0.4f, 0f, 1f));
            badge.Transform.LocalScale = new Vector3(popped, popped, 1f);
        });
        // The Idle clip changes nothing; the trigger starts the reveal. No transition leads back,
        // so the number stays gold and the badge stays visible.
        var controller = new AnimatorController()
            .AddState(new AnimatorState("Idle", new AnimationClip("Idle", 1f)))
            .AddState(new AnimatorState("NewHighscore", reveal))
            .AddTransition(new AnimatorTransition("Idle", "NewHighscore", false, AnimatorCondition.Trigger(LevelComplete.NewHighscoreTrigger)));
        bestGo.AddComponent<Animator>(a => a.Controller = controller);
        return (scoreCaption, score, bestCaption, best);
    }

    /// <summary>The coins earned with their icon, and the offer to double them for a video (hidden until offered).</summary>
    private static (GameObject Rewards, Text Coins, GameObject Offer) BuildRewards(SceneBuildContext ctx, Transform box)
    {
        var rewards = Place(ctx, "Rewards", box, TopCentre, TopCentre, new Vector2(0f, 334f), new Vector2(600f, 62f));
        var coinIcon = Place(ctx, "Coin Icon", rewards.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(44f, 44f));
        Coin(coinIcon);
        // The inset of 8 leaves a ring of the lighter coin colour around a darker centre.
        Picture(Fill(ctx, "Face", coinIcon.Transform, 8f), BuiltInSprites.Circle, new Color(0.85f, 0.6f, 0.08f));
        Label(Place(ctx, "Coins Caption", rewards.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(128f, -19f), new Vector2(190f, 22f)),
            "coins earned", 18f, TextAlignment.MiddleLeft, Dim);
        var coins = Label(Place(ctx, "Coins", rewards.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(126f, 9f), new Vector2(190f, 44f)),
            "0", 38f, TextAlignment.MiddleLeft, MenuHeaderBuilder.CoinColor, bold: true);

        // A child of the rewards row, so hiding the row hides the offer with it.
        var offer = Place(ctx, "Double Reward", rewards.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-56f, 0f), new Vector2(210f, 58f));
        var back = Panel(offer, OfferColor, 14f);
        offer.AddComponent<Button>(btn => btn.TargetGraphic = back);
        VideoIcon(ctx, offer.Transform);
        Label(Place(ctx, "Caption", offer.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f, -9f), new Vector2(130f, 34f)), "×2", 32f, TextAlignment.MiddleLeft, bold: true);
        Label(Place(ctx, "Hint", offer.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f, 15f), new Vector2(130f, 20f)), "watch a video", 15f, TextAlignment.MiddleLeft, Dim);
        var pulse = new AnimationClip("Offer", 1.2f, (go, s) =>
        {
            // One full sine turn per loop: 1.04 at 0.3 s, 0.96 at 0.9 s and 1 again at 1.2 s, so
            // the repeat shows no jump.
            var scale = 1f + (0.04f * MathF.Sin(s / 1.2f * MathF.Tau));
            go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        });
        offer.AddComponent<Animator>(a => a.Controller = new AnimatorController().AddState(new AnimatorState("Offer", pulse, loop: true)));
        offer.SetActive(false);
        return (rewards, coins, offer);
    }

    /// <summary>Menu, Upgrades, Retry (covered during the tutorial) and Next, with the keys that press them.</summary>
    private static void BuildButtons(SceneBuildContext ctx, Transform box, LevelComplete results)
    {
        var bottom = new Vector2(0.5f, 1f);
        // Buttons 146 wide stand 160 apart, which leaves gaps of 14 and fits the four within the
        // 640 wide row.
        var size = new Vector2(146f, 60f);
        var row = Place(ctx, "Buttons", box, bottom, Centre, new Vector2(0f, -52f), new Vector2(640f, size.Y));
        var r = row.Transform;
        var menu = Button(ctx, "Menu Button", r, Centre, new Vector2(-240f, 0f), size, "Menu · Esc", () =>
        {
            // Menu, Upgrades and Next each make this call before they leave; Retry does not.
            results.GoToNextStageTut();
            results.GoToMenu();
        }, 19f);
        Button(ctx, "Upgrades Button", r, Centre, new Vector2(-80f, 0f), size, "Upgrades", () =>
        {
            results.GoToNextStageTut();
            results.GoToUpgrades();
        }, 19f);
        var retry = Button(ctx, "Retry Button", r, Centre, new Vector2(80f, 0f), size, "Retry · Enter", results.ResetFromLevelComplete, 19f);
        var next = Button(ctx, "Next Button", r, Centre, new Vector2(240f, 0f), size, LevelComplete.NextCaptionOpen, () =>
        {
            results.GoToNextStageTut();
            results.GoToNextLevel();
        }, 19f);

        // Over the retry while a tutorial level's results show: it takes the clicks and says why.
        var blocker = Place(ctx, "Reset Blocker", r, Centre, Centre, new Vector2(80f, 0f), size + new Vector2(6f, 6f));
        // Six larger than the button, so it overlaps by 3 on each side, and created after it, so
        // it lies on top. Its panel keeps taking clicks, unlike the decorative ones here that turn
        // RaycastTarget off.
        Panel(blocker, new Color(0.1f, 0.14f, 0.22f, 1f), 14f);
        Label(Fill(ctx, "Caption", blocker.Transform), "Retry\n<size=14>after the tutorial</size>", 19f, color: new Color(1f, 1f, 1f, 0.45f), bold: true);
        blocker.SetActive(false);

        results.resetBlocker = blocker;
        // The box is already inactive when this runs, so the search has to include inactive
        // objects to find the caption.
        results.nextCaption = next.GetComponentInChildren<Text>(includeInactive: true);
        results.nextButton = next.GameObject;
        results.buttonRow = row.GetComponent<RectTransform>();
        // The keys first: they settle whether the retry is covered before the focus owner picks the default.
        var keys = box.GameObject.AddComponent<ResultsKeys>(k =>
        {
            k.levelComplete = results;
            k.retryButton = retry;
        });
        // Set afterwards because ResultsKeys has to be added before the navigation it refers to.
        // The root limits the navigation to controls inside the box.
        keys.navigation = box.GameObject.AddComponent<KeyboardNavigation>(n => n.root = box);

        // Retry first, as Enter always did; with the retry covered, the way on.
        box.GameObject.AddComponent<DefaultFocus>(f => f.Controls = [retry, next, menu]);
    }

    private static void Star(GameObject go, Color color) => Picture(go, BuiltInSprites.Star, color);

    private static void Coin(GameObject go) => Picture(go, BuiltInSprites.Circle, MenuHeaderBuilder.CoinColor);

    /// <summary>A small film camera: a body and a lens.</summary>
    private static void VideoIcon(SceneBuildContext ctx, Transform parent)
    {
        var body = Place(ctx, "Video Icon", parent, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(32f, 24f));
        Panel(body, Color.White, 6f).RaycastTarget = false;
        // Starts at 47 while the body ends at 48, so the two shapes overlap by 1 and show no gap.
        var lens = Place(ctx, "Lens", parent, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(47f, 0f), new Vector2(11f, 18f));
        Panel(lens, Color.White, 3f).RaycastTarget = false;
    }

    private static void PopIn(GameObject go, float seconds)
    {
        var scale = PopScale(seconds / 0.4f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Grows from nothing past full size and settles back: 0 at the start, about 1.2 at two thirds, 1 at the end.</summary>
    internal static float PopScale(float u)
    {
        // Clamping lets callers pass times beyond the clip's end and still rest at exactly 1. For
        // example, 0.325 gives 0.6 and 0.825 gives 1.1; both branches give 1.2 at 0.65, so the
        // curve has no step.
        u = Math.Clamp(u, 0f, 1f);
        return u < 0.65f ? 1.2f * (u / 0.65f) : 1.2f - (0.2f * ((u - 0.65f) / 0.35f));
    }
}
