/*
 * Builds the rink's on-screen interface as objects under one canvas and keeps references to the
 * pieces other code drives or wires up, as free ride does with the read-outs and the give-up
 * button. Build is the entry point: it lays out the panels, the alert and the buttons, then the
 * level info pop-up with its animation, then the touch controls, and finally the results screen,
 * which receives a list of what was made before it. The properties Build fills hold null until it
 * has run, so it has to come before any reader. The two score pop-up templates are different: they
 * exist as soon as the builder is constructed and don't depend on the canvas.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>The rink's screen layer: read-outs, the info pop-up, the line alert, pop-ups and the results screen.</summary>
internal sealed class HudBuilder
{
    /// <summary>
    /// Used as both anchor and pivot, as fractions of a rectangle with y growing downwards: (0, 0)
    /// is the top left and (0.5, 1) the bottom centre. Positive y offsets therefore move down, and
    /// an element pinned to the right or bottom needs a negative offset to stay inside.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);

    /// <summary>The screen layer the HUD is built on, for the modes' own panels.</summary>
    public Transform HudCanvas { get; private set; } = null!;

    public Text PercentText { get; private set; } = null!;
    public Text ScoreText { get; private set; } = null!;
    public Text TimeText { get; private set; } = null!;

    /// <summary>The score panel's caption ("SCORE"); a mode that counts something else renames it.</summary>
    public Text ScoreCaption { get; private set; } = null!;

    public Transform TimePanel { get; private set; } = null!;
    public Transform ScorePanel { get; private set; } = null!;
    public Transform PercentPanel { get; private set; } = null!;
    public GameObject LineAlert { get; private set; } = null!;
    public CareerPanel CareerPanel { get; private set; } = null!;
    public LevelComplete LevelComplete { get; private set; } = null!;
    public ControlsDisabler ControlsDisabler { get; private set; } = null!;

    /// <summary>The key hint along the bottom.</summary>
    public Text KeysHint { get; private set; } = null!;

    /// <summary>The endless modes' give-up button, hidden until a mode shows it.</summary>
    public GameObject GiveUpButton { get; private set; } = null!;

    /// <summary>What the give-up button calls.</summary>
    public GiveUpPanel GiveUp { get; private set; } = null!;
    public ObjectTemplate BonusTemplate { get; } = PopUpTemplate("Bonus Pop-up", new Color(1f, 0.86f, 0.2f));
    public ObjectTemplate PenaltyTemplate { get; } = PopUpTemplate("Penalty Pop-up", new Color(1f, 0.3f, 0.25f));

    /// <summary>
    /// The order matters: the list of read-outs near the end reads properties set by earlier steps,
    /// so a step moved below it would leave a null in the list or fail on a null reference.
    /// </summary>
    public void Build(SceneBuildContext ctx)
    {
        var canvas = Canvas(ctx, "HUD").Transform;
        HudCanvas = canvas;

        var score = Place(ctx, "Score Panel", canvas, TopLeft, TopLeft, new Vector2(24f, 20f), new Vector2(230f, 84f));
        Panel(score, PanelColor);
        ScoreCaption = Label(Place(ctx, "Caption", score.Transform, TopLeft, TopLeft, new Vector2(18f, 8f), new Vector2(200f, 24f)), "SCORE", 18f, TextAlignment.UpperLeft, AccentColor, bold: true);
        ScoreText = Label(Place(ctx, "Value", score.Transform, TopLeft, TopLeft, new Vector2(18f, 30f), new Vector2(200f, 48f)), "0", 40f, TextAlignment.MiddleLeft, bold: true);
        ScorePanel = score.Transform;

        // Anchor and pivot are both the top right corner, so x = -24 leaves a 24-unit margin at
        // the right, mirroring the score panel's 24 on the left.
        var percent = Place(ctx, "Percent Panel", canvas, TopRight, TopRight, new Vector2(-24f, 20f), new Vector2(200f, 84f));
        Panel(percent, PanelColor);
        Label(Place(ctx, "Caption", percent.Transform, TopLeft, TopLeft, new Vector2(18f, 8f), new Vector2(170f, 24f)), "CLEANED", 18f, TextAlignment.UpperLeft, AccentColor, bold: true);
        PercentText = Label(Place(ctx, "Value", percent.Transform, TopLeft, TopLeft, new Vector2(18f, 30f), new Vector2(170f, 48f)), "0%", 40f, TextAlignment.MiddleLeft, bold: true);
        PercentPanel = percent.Transform;

        var clock = Place(ctx, "Time Panel", canvas, TopCentre, TopCentre, new Vector2(0f, 20f), new Vector2(190f, 84f));
        Panel(clock, PanelColor);
        Label(Place(ctx, "Caption", clock.Transform, TopCentre, TopCentre, new Vector2(0f, 8f), new Vector2(170f, 24f)), "TIME", 18f, TextAlignment.UpperCenter, AccentColor, bold: true);
        TimePanel = clock.Transform;
        TimeText = Label(Place(ctx, "Value", clock.Transform, TopCentre, TopCentre, new Vector2(0f, 30f), new Vector2(170f, 48f)), "00:00", 40f, TextAlignment.MiddleCenter, bold: true);

        // The offset of -120 lifts the alert above the middle of the screen. It starts hidden,
        // once its label is in place.
        LineAlert = Place(ctx, "Get Back To Line", canvas, Centre, Centre, new Vector2(0f, -120f), new Vector2(520f, 70f));
        Panel(LineAlert, new Color(0.55f, 0.06f, 0.08f, 0.85f));
        Label(Fill(ctx, "Text", LineAlert.Transform), "Get back to the line!", 32f, bold: true);
        LineAlert.SetActive(false);

        KeysHint = Label(Place(ctx, "Controls Hint", canvas, BottomCentre, BottomCentre, new Vector2(0f, -14f), new Vector2(900f, 30f)),
            RinkShortcuts.CareerKeys, 18f, color: new Color(1f, 1f, 1f, 0.8f));

        // The camera script is looked up at each click, not captured here, so the button can be
        // built before one exists; with none, a click does nothing. The info, camera and give-up
        // buttons sit at y = 136, 196 and 256, and at 48 high that leaves 12 units between
        // neighbours.
        var cameraButton = Button(ctx, "Camera Button", canvas, TopRight, new Vector2(-54f, 196f), new Vector2(60f, 48f), "cam", () => ctx.World.CameraScript?.ChangeCamera(), 18f);
        BuildInfoPopUp(ctx, canvas);
        // Must exist before the button below, because passing GiveUp.GiveUp binds the click to
        // this very component.
        GiveUp = canvas.GameObject.AddComponent<GiveUpPanel>();
        GiveUpButton = Button(ctx, "Give Up Button", canvas, TopRight, new Vector2(-92f, 256f), new Vector2(136f, 48f), "give up", GiveUp.GiveUp, 20f).GameObject;
        GiveUpButton.SetActive(false);
        ControlsDisabler = TouchControlsBuilder.Build(ctx, canvas);
        // What the results screen hides: the read-outs and the in-play buttons, and the chooser with its K key.
        GameObject?[] readOuts = [score, percent, clock, LineAlert, KeysHint.GameObject, cameraButton.GameObject, CareerPanel.go2, CareerPanel.GameObject,
            canvas.Find("Controls Button")?.GameObject, canvas.Find("Controls Chooser")?.GameObject, GiveUpButton];
        // Comes last because the list takes in objects from all the steps above. The two chooser
        // entries are found by name under the canvas, and a name that isn't found becomes a null
        // entry instead of an error.
        LevelComplete = ResultsScreenBuilder.Build(ctx, canvas, readOuts, ControlsDisabler.GameObject);
    }

    private static ObjectTemplate PopUpTemplate(string name, Color color) => new(name, root =>
    {
        var rect = root.AddComponent<RectTransform>(r =>
        {
            // Anchored to the parent's bottom left corner with the pivot at its own top left, so
            // the text hangs just below the parent, 8 units down and 18 in.
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 0f);
            r.AnchoredPosition = new Vector2(18f, 8f);
            r.SizeDelta = new Vector2(200f, 40f);
        });
        var label = root.AddComponent<Text>(t =>
        {
            t.FontSize = 34f;
            t.Bold = true;
            t.Color = color;
            t.Alignment = TextAlignment.MiddleLeft;
        });

        // Rises below the score and fades out over one second.
        var clip = new AnimationClip("ScorePopUp", 1f, (_, seconds) =>
        {
            var t = seconds / 1f;
            // Over the clip y goes from 8 to 38, which moves the text further down from its
            // parent.
            rect.AnchoredPosition = new Vector2(18f, 8f + (30f * t));
            // Fully opaque for the first 0.6 of the clip, then a linear fade over the remaining
            // 0.4: at t = 0.8 alpha is 1 - 0.2 / 0.4 = 0.5, and at t = 1 it is 0. Only alpha
            // changes, so the template's colour is kept.
            label.Color = label.Color.WithAlpha(t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f));
        });
        var controller = new AnimatorController().AddState(new AnimatorState("ScorePopUp", clip));
        root.AddComponent<Animator>(a => a.Controller = controller);
    });

    private void BuildInfoPopUp(SceneBuildContext ctx, Transform canvas)
    {
        // The click handler reads CareerPanel when pressed, which is why the button can be made
        // before the panel is assigned at the end of this method.
        var infoButton = Button(ctx, "Info Button", canvas, TopRight, new Vector2(-54f, 136f), new Vector2(60f, 48f), "i", () => CareerPanel.SwitchInfoPanel()).GameObject;

        var popUp = Place(ctx, "Level Info", canvas, TopCentre, TopCentre, new Vector2(0f, 124f), new Vector2(640f, 250f));
        Panel(popUp, new Color(0.06f, 0.1f, 0.18f, 0.88f), 18f);
        var group = popUp.AddComponent<CanvasGroup>();
        var info = Label(Place(ctx, "Hint", popUp.Transform, TopCentre, TopCentre, new Vector2(0f, 20f), new Vector2(590f, 90f)), "", 24f, TextAlignment.MiddleCenter);

        // Index 0 is the one-star row and index 2 the three-star row; ScoreNeededInfo receives the
        // texts in that order, and they start out empty.
        var stars = new Text?[3];
        for (var i = 0; i < 3; i++)
        {
            // Rows start at y = 122, 158 and 194; the last ends at 226, inside the 250-high
            // pop-up.
            var row = Place(ctx, $"Star {i + 1}", popUp.Transform, TopCentre, TopCentre, new Vector2(0f, 122f + (36f * i)), new Vector2(480f, 32f));
            Label(Place(ctx, "Stars", row.Transform, TopLeft, TopLeft, Vector2.Zero, new Vector2(120f, 32f)), i == 0 ? "1 star" : $"{i + 1} stars", 22f, TextAlignment.MiddleLeft, new Color(1f, 0.85f, 0.2f), bold: true);
            stars[i] = Label(Place(ctx, "Need", row.Transform, TopLeft, TopLeft, new Vector2(120f, 0f), new Vector2(360f, 32f)), "", 22f, TextAlignment.MiddleLeft);
        }

        popUp.AddComponent<ScoreNeededInfo>(s => s.starTexts = stars);
        var animator = popUp.AddComponent<Animator>(a => a.Controller = InfoPopUpAnimation(group));
        CareerPanel = popUp.AddComponent<CareerPanel>(p =>
        {
            p.anim = animator;
            p.infoTxt = info;
            p.go1 = popUp;
            p.go2 = infoButton;
        });
    }

    /// <summary>
    /// Two states, shown and hidden, with a transition each way chosen by the showing flag. The
    /// clips fade the group passed in, so it has to be the one on the animated pop-up.
    /// </summary>
    private static AnimatorController InfoPopUpAnimation(CanvasGroup group)
    {
        const float inTime = 0.35f;
        const float outTime = 0.25f;
        // Maps shown, from 0 to 1, to scale 0.7 to 1 and to the same alpha. The pop-up takes
        // pointer hits only above one half, so a nearly invisible one doesn't cover what lies
        // beneath.
        void Pose(GameObject go, float shown)
        {
            var scale = 0.7f + (0.3f * shown);
            go.Transform.LocalScale = new Vector3(scale, scale, 1f);
            group.Alpha = shown;
            group.BlocksRaycasts = shown > 0.5f;
        }

        // Halfway in time, at 0.175 s, the eased value is already 0.75, giving scale 0.925 and
        // alpha 0.75.
        var popIn = new AnimationClip(CareerPanel.PopUpState, inTime, (go, s) => Pose(go, EaseOut(s / inTime)));
        // Runs the same curve downwards from 1: at 0.125 s shown is 0.25, so most of the fade is
        // over by half time.
        var hide = new AnimationClip(CareerPanel.HideState, outTime, (go, s) => Pose(go, 1f - EaseOut(s / outTime)));
        return new AnimatorController()
            .AddState(new AnimatorState(CareerPanel.PopUpState, popIn))
            .AddState(new AnimatorState(CareerPanel.HideState, hide))
            .AddTransition(new AnimatorTransition(CareerPanel.PopUpState, CareerPanel.HideState, false, AnimatorCondition.Flag(CareerPanel.ShowingFlag, false)))
            .AddTransition(new AnimatorTransition(CareerPanel.HideState, CareerPanel.PopUpState, false, AnimatorCondition.Flag(CareerPanel.ShowingFlag, true)));
    }

    private static float EaseOut(float t)
    {
        // Without the clamp a time past the clip's end would bend the curve back: t = 1.5 would
        // give 0.75 instead of 1.
        t = Math.Clamp(t, 0f, 1f);
        return 1f - ((1f - t) * (1f - t));
    }
}
