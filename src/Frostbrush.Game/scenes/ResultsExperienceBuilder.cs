/*
 * Builds the two experience pieces of the results screen: the bar inside the results box and the
 * level-up card beside it. The card has to be built first, because BuildXpBar takes it as an
 * argument and stores it in the LevelPanel. Each method creates its texts and images, then hands
 * the ones that change to a component, LevelPanel or LevelUpPanel. The card is left inactive at
 * zero scale, with a clip that pops it in.
 */
using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>The results screen's experience bar and the level-up card it reveals.</summary>
internal static class ResultsExperienceBuilder
{
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color XpColor = new(0.45f, 0.95f, 0.55f);

    /// <summary>The player's level in a badge, the bar with "points/needed XP" on it, and the gain beside it.</summary>
    public static LevelPanel BuildXpBar(SceneBuildContext ctx, Transform box, GameObject levelUp)
    {
        var panel = Place(ctx, "Experience", box, TopCentre, TopCentre, new Vector2(0f, 414f), new Vector2(600f, 64f));
        var badge = Place(ctx, "Level Badge", panel.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(60f, 60f));
        Picture(badge, BuiltInSprites.Circle, AccentColor);
        var level = Label(Fill(ctx, "Level", badge.Transform), "1", 28f, bold: true, color: new Color(0.03f, 0.1f, 0.2f));
        // The bottom-left pivot puts the caption above the panel's middle and the bar's top-left
        // pivot hangs the bar below it: in the 64 high panel the caption takes 6 to 28 and the bar
        // 32 to 58.
        Label(Place(ctx, "Level Caption", panel.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 1f), new Vector2(84f, -4f), new Vector2(200f, 22f)),
            "level", 17f, TextAlignment.MiddleLeft, ResultsScreenBuilder.Dim);

        var track = Place(ctx, "Bar", panel.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(84f, 0f), new Vector2(390f, 26f));
        Panel(track, new Color(1f, 1f, 1f, 0.14f), 13f).RaycastTarget = false;
        // The inset of 3 turns the track's corner radius of 13 into 10 here, which keeps the
        // border even around the rounded ends. Horizontal filling shows part of the bar without
        // resizing it.
        var fill = Fill(ctx, "Fill", track.Transform, 3f).AddComponent<Image>(i =>
        {
            i.Color = XpColor;
            i.CornerRadius = 10f;
            i.FillMethod = FillMethod.Horizontal;
            i.RaycastTarget = false;
        });
        // Created after the fill, so the numbers are drawn over it.
        var points = Label(Fill(ctx, "Points", track.Transform), "", 17f, bold: true);
        var added = Label(Place(ctx, "Added", panel.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(130f, 40f)),
            "", 26f, TextAlignment.MiddleRight, XpColor, bold: true);

        return panel.AddComponent<LevelPanel>(p =>
        {
            p.levelText = level;
            p.xpTextCurrent = points;
            p.xpAddedTxt = added;
            p.levelFill = fill;
            p.levelUpPanel = levelUp;
        });
    }

    /// <summary>The level-up card beside the box: the gems it paid and the energy it refilled. Hidden until the bar reaches the new level.</summary>
    public static GameObject BuildLevelUpCard(SceneBuildContext ctx, Transform root)
    {
        // Measured from the screen's centre: the card spans 360 to 600 to the right, and the
        // results box ends at 340, which leaves a gap of 20.
        var card = Place(ctx, "Level Up", root, Centre, Centre, new Vector2(480f, -60f), new Vector2(240f, 250f));
        Panel(card, new Color(0.2f, 0.13f, 0.02f, 0.97f), 20f);
        // This is the card's dark face. Inset by 4, it leaves the card's own colour showing as a
        // thin border.
        var rim = Fill(ctx, "Rim", card.Transform, 4f);
        Panel(rim, new Color(0.09f, 0.1f, 0.18f, 1f), 17f).RaycastTarget = false;
        var icon = Place(ctx, "Icon", card.Transform, TopCentre, TopCentre, new Vector2(0f, 18f), new Vector2(64f, 64f));
        Picture(icon, BuiltInSprites.Star, ResultsScreenBuilder.Gold);
        Label(Place(ctx, "Title", card.Transform, TopCentre, TopCentre, new Vector2(0f, 88f), new Vector2(220f, 44f)), "Level up!", 34f, bold: true, color: ResultsScreenBuilder.Gold);
        // The icon spans -92 to -64 and the reward text -56 to 94, so the pair sits about centred
        // under the title.
        var gem = Place(ctx, "Gem Icon", card.Transform, TopCentre, TopCentre, new Vector2(-78f, 146f), new Vector2(28f, 28f));
        Picture(gem, BuiltInSprites.Gem, MenuHeaderBuilder.GemColor);
        var reward = Label(Place(ctx, "Reward", card.Transform, TopCentre, TopCentre, new Vector2(19f, 140f), new Vector2(150f, 40f)),
            "+" + GameConstants.XP_GEMS_PER_LEVEL_UP.ToString(CultureInfo.InvariantCulture) + " gems", 26f, TextAlignment.MiddleLeft, MenuHeaderBuilder.GemColor, bold: true);
        Label(Place(ctx, "Energy", card.Transform, TopCentre, TopCentre, new Vector2(0f, 190f), new Vector2(220f, 34f)), "energy refilled", 21f, color: new Color(0.4f, 1f, 0.55f));
        card.AddComponent<LevelUpPanel>(p =>
        {
            p.panel = card;
            p.rewardText = reward;
        });
        // Zero is also where the pop begins, so the card cannot flash at full size before the
        // clip's first step.
        card.Transform.LocalScale = Vector3.Zero;
        // The clip passes elapsed seconds, and dividing by its length gives PopScale its 0 to 1.
        // The 0.45 appears as both length and divisor, so change the two together.
        card.AddComponent<Animator>(a => a.Controller = new AnimatorController().AddState(new AnimatorState("LevelUpPop", new AnimationClip("LevelUpPop", 0.45f, (go, s) =>
        {
            var scale = ResultsScreenBuilder.PopScale(s / 0.45f);
            go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }))));
        card.SetActive(false);
        return card;
    }
}
