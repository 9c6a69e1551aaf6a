using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>Line copy's part of the rink scene: the mode, the machine's trail, the revive offer and their wiring.</summary>
internal static class LineCopyBuilder
{
    /// <summary>The trail is thinner than the drawings (0.9 m) so the line to follow still shows beside it.</summary>
    public const float TrailWidth = 0.35f;

    public const float TrailPointSpacing = 0.4f;

    /// <summary>Icy blue: neither the green of a followed stretch nor the red of the rest.</summary>
    public static readonly Color TrailColour = new(0.55f, 0.85f, 1f, 0.85f);

    // The trail comes off the back of the machine, in the middle.
    private static readonly Vector3 TrailPointOffset = new(0f, 0f, -MachineDimensions.HalfLength + 0.1f);

    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);
    private static readonly Color HeartRed = new(0.95f, 0.22f, 0.3f);
    private static readonly Color ReviveGreen = new(0.16f, 0.7f, 0.38f);
    private static readonly Color GiveUpRed = new(0.75f, 0.2f, 0.22f);

    public static LineCopyMode Build(SceneBuildContext ctx, EndlessModeParts parts)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(parts);
        var hud = parts.Hud;
        var machine = parts.Machine;
        var canvas = hud.HudCanvas;

        var (trail, trailLine) = BuildTrail(ctx, machine.Body);
        var (starIcon, checkIcon) = BuildScoreIcons(ctx, hud.ScorePanel);

        LineCopyMode? built = null;
        var (revivePanel, countdown) = BuildRevivePanel(ctx, canvas, () => built?.Revive(), () => built?.GiveUp());
        countdown.levelComplete = hud.LevelComplete.GameObject;

        var mode = ctx.CreateObject("Line Copy Mode").AddComponent<LineCopyMode>(m =>
        {
            m.timeLeftTxt = hud.TimeText;
            m.percentText = hud.PercentText;
            m.scoreText = hud.ScoreText;
            m.scoreCaption = hud.ScoreCaption;
            m.checkerPosition = machine.Checker;
            m.lines = parts.LineCopyLines;
            m.glaceroTransform = machine.Body;
            m.glaceroRB = machine.Body.GameObject.GetComponent<Rigidbody>();
            m.objectsToDisable = [hud.ScorePanel.GameObject, hud.PercentPanel.GameObject, hud.TimePanel.GameObject, hud.GiveUpButton];
            m.lineGenerator = trail;
            m.iceLineRenderer = trailLine;
            m.getBackToLine = hud.LineAlert;
            m.revivePanel = revivePanel;
            m.levelComplete = hud.LevelComplete.GameObject;
            m.giveUpBtn = hud.GiveUpButton;
            m.starImageGO = starIcon;
            m.checkmarkImageGO = checkIcon;
        });
        built = mode;
        var skip = mode.GameObject.AddComponent<LineSkipButton>(k => k.lineCopy = mode);
        skip.button = Button(ctx, "Skip Line Button", canvas, TopRight, new Vector2(-92f, 316f), new Vector2(136f, 48f), "skip · N", skip.Skip, 20f).GameObject;
        // Among the HUD's controls, under the panels drawn over them (the controls chooser), so they dim it too.
        skip.button.Transform.SetSiblingIndex(hud.GiveUpButton.Transform.GetSiblingIndex() + 1);
        skip.button.SetActive(false);
        trail.lineCopy = mode;
        countdown.lineCopy = mode;
        machine.Controls.lineCopyMode = mode;
        parts.GiveUp.lineCopyScript = mode;
        hud.LevelComplete.lineCopy = mode;
        hud.LevelComplete.countdownPanel = countdown;
        return mode;
    }

    /// <summary>The trail: its own thin line, laid from a point at the back of the machine.</summary>
    private static (PointsGenerator Trail, LineRenderer Line) BuildTrail(SceneBuildContext ctx, Transform machine)
    {
        var point = ctx.CreateObject("Trail Point", machine);
        point.Transform.LocalPosition = TrailPointOffset;

        var go = ctx.CreateObject("Machine Trail");
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(TrailColour, 0f), new GradientColorKey(TrailColour, 1f)], [new GradientAlphaKey(TrailColour.A, 0f), new GradientAlphaKey(TrailColour.A, 1f)]);
        var line = go.AddComponent<LineRenderer>(r =>
        {
            r.Width = TrailWidth;
            r.ColorGradient = gradient;

            // Over the line to follow, so the player sees where the machine really went.
            r.SortingOrder = 1;
        });
        var trail = go.AddComponent<PointsGenerator>(g =>
        {
            g.point = point.Transform;
            g.LineGO = go;
            g.pointSpacing = TrailPointSpacing;
            g.heightOffset = 0f;
        });
        return (trail, line);
    }

    /// <summary>Two small icons at the score panel's top right: a star (career) and a check-mark (lines done), both hidden.</summary>
    private static (GameObject Star, GameObject Check) BuildScoreIcons(SceneBuildContext ctx, Transform scorePanel)
    {
        var star = Place(ctx, "Star Icon", scorePanel, Centre, Centre, new Vector2(84f, -14f), new Vector2(30f, 30f));
        Picture(star, BuiltInSprites.Star, ResultsScreenBuilder.Gold);
        star.SetActive(false);

        var check = Place(ctx, "Check Icon", scorePanel, Centre, Centre, new Vector2(84f, -14f), new Vector2(34f, 34f));
        Picture(check, BuiltInSprites.Circle, new Color(0.16f, 0.7f, 0.38f));
        PixelIcon.Build(ctx, check.Transform, "Check", new Vector2(0f, 1f), PixelIcon.CheckMark, 3.4f, Color.White);
        check.SetActive(false);
        return (star, check);
    }

    /// <summary>
    /// The revive offer over the blurred rink, hidden: a heart in a ring that empties with the seconds, the lines
    /// done, and buttons for a new line in place of this one (the revive) and for giving up.
    /// </summary>
    private static (GameObject Panel, PanelTimeCountdown Countdown) BuildRevivePanel(SceneBuildContext ctx, Transform canvas, Action revive, Action giveUp)
    {
        var (panel, box) = Dialog(ctx, canvas, "Revive Panel", new Vector2(500f, 520f), "skip this line?");

        var ring = Place(ctx, "Heart", box, TopCentre, Centre, new Vector2(0f, 170f), new Vector2(170f, 170f));
        Picture(ring, BuiltInSprites.Circle, new Color(1f, 1f, 1f, 0.12f));
        var fill = Fill(ctx, "Heart Fill", ring.Transform);
        var heartFill = Picture(fill, BuiltInSprites.Circle, HeartRed);
        heartFill.FillMethod = FillMethod.Radial360;
        var inner = Fill(ctx, "Inside", ring.Transform, 14f);
        Picture(inner, BuiltInSprites.Circle, DialogColor);
        PixelIcon.Build(ctx, ring.Transform, "Heart Icon", new Vector2(0f, 2f), PixelIcon.Heart, 13f, HeartRed);

        var seconds = Label(Place(ctx, "Seconds", box, TopCentre, TopCentre, new Vector2(0f, 262f), new Vector2(200f, 54f)), "8", 48f, bold: true);
        Label(Place(ctx, "Lines Caption", box, TopCentre, TopCentre, new Vector2(0f, 322f), new Vector2(300f, 26f)), "lines done", 20f, color: ResultsScreenBuilder.Dim);
        var lines = Label(Place(ctx, "Lines Done", box, TopCentre, TopCentre, new Vector2(0f, 348f), new Vector2(300f, 44f)), "0", 38f, bold: true, color: AccentColor);

        var newLine = Button(ctx, "Revive Button", box, BottomCentre, new Vector2(-114f, -56f), new Vector2(214f, 64f), "New line · Enter", revive, 20f, ReviveGreen);
        Button(ctx, "Give Up Button", box, BottomCentre, new Vector2(114f, -56f), new Vector2(214f, 64f), "Give up", giveUp, 20f, GiveUpRed);

        // The rink has no navigation of its own (the arrows drive): the offer brings its own, on the new line.
        panel.AddComponent<KeyboardNavigation>(n => n.root = panel.Transform);
        panel.AddComponent<DefaultFocus>(f => f.Controls = [newLine]);

        var countdown = panel.AddComponent<PanelTimeCountdown>(c =>
        {
            c.timeLeftTxt = seconds;
            c.linesDoneTxt = lines;
            c.heartFill = heartFill;
            c.colorFull = fill.Transform;
        });
        return (panel, countdown);
    }
}
