namespace Frostbrush.Engine.UI;

/// <summary>Where text sits in its rectangle; rows from top to bottom, each left, centre, right.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label in its object's rectangle, with <see cref="UI.RichText"/> tags unless <see cref="RichText"/> is
/// off. Lines break at '\n' and, with <see cref="Wrap"/>, between words at the rectangle's right edge.
/// </summary>
/// <remarks>
/// The parsed runs and the last layout are kept and redone only when something they depend on changes, so a
/// text that stays the same costs nothing per frame. Texts do not catch the pointer unless
/// <see cref="Graphic.RaycastTarget"/> is switched on.
/// </remarks>
public sealed class Text : Graphic
{
    private string value = "";
    private float fontSize = 32f;
    private bool richText = true;
    private bool bold;
    private bool wrap = true;
    private TextAlignment alignment = TextAlignment.UpperLeft;
    private float lineSpacing = 1f;

    private IReadOnlyList<TextRun>? runs;
    private readonly TextRun[] singleRun = new TextRun[1];
    private Color runsColor;
    private int layoutVersion;

    private TextLayout? layout;
    private LayoutKey layoutKey;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => value;
        set => Set(ref this.value, value ?? "");
    }

    /// <summary>The em size of untagged text, in reference pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, float.IsFinite(value) ? Math.Max(0f, value) : 0f);
    }

    /// <summary>Whether style tags are read; when off, the text is drawn exactly as written.</summary>
    public bool RichText
    {
        get => richText;
        set => Set(ref richText, value);
    }

    public bool Bold
    {
        get => bold;
        set => Set(ref bold, value);
    }

    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    /// <summary>Distance between lines as a share of the normal line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, float.IsFinite(value) ? Math.Max(0f, value) : 1f);
    }

    /// <summary>The runs to draw: the parsed tags in this text's colour and size.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runs is null || runsColor != Color)
            {
                var previous = runs;
                runsColor = Color;
                runs = value.Length == 0 ? []
                    : richText && value.Contains('<', StringComparison.Ordinal) ? UI.RichText.Parse(value, runsColor, fontSize, bold)
                    : OneRun(new TextRun(value, runsColor, fontSize, bold));

                // A new colour only recolours the runs, unless it changed where they split (a tag's colour that
                // now equals the text's own merges with its neighbours); then the layout has to follow.
                if (previous is not null && !SameShape(previous, runs))
                {
                    layoutVersion++;
                }
            }

            return runs;
        }
    }

    /// <summary>
    /// The text laid out in a box of this many layout pixels, with font sizes scaled by
    /// <paramref name="pixelsPerUnit"/>. The same layout object comes back while nothing changes.
    /// </summary>
    public TextLayout GetLayout(ITextMeasurer measurer, float boxWidth, float boxHeight, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        var currentRuns = Runs;
        var key = new LayoutKey(measurer, layoutVersion, boxWidth, boxHeight, pixelsPerUnit);
        if (layout is not null && key == layoutKey)
        {
            return layout;
        }

        layout ??= new TextLayout();
        layout.Rebuild(currentRuns, measurer, boxWidth, boxHeight, pixelsPerUnit, wrap, alignment, lineSpacing);
        layoutKey = key;
        return layout;
    }

    // Plain text (a score, a clock) that changes every second reuses one array for its single run.
    private TextRun[] OneRun(TextRun run)
    {
        singleRun[0] = run;
        return singleRun;
    }

    private static bool SameShape(IReadOnlyList<TextRun> a, IReadOnlyList<TextRun> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i].Text != b[i].Text || a[i].Size != b[i].Size || a[i].Bold != b[i].Bold)
            {
                return false;
            }
        }

        return true;
    }

    private void Set<T>(ref T field, T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(field, newValue))
        {
            return;
        }

        field = newValue;
        runs = null;
        layoutVersion++;
    }

    private readonly record struct LayoutKey(ITextMeasurer Measurer, int Version, float Width, float Height, float Scale);
}
