namespace Frostbrush.Engine.UI;

/// <summary>
/// Font metrics for laying out text. The desktop renderer measures with its font atlas; tests use a measurer
/// with a fixed advance per character. Sizes are em sizes in pixels.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves drawing these characters (no line breaks inside).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(float fontSize);

    /// <summary>Distance between the baselines of two lines at single spacing.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A horizontal stretch of one run on one line, placed relative to the text's rectangle.</summary>
/// <param name="Run">Index of the run in the text's runs.</param>
/// <param name="Start">First character in the run's text.</param>
/// <param name="Length">Number of characters; no line breaks inside. May include spaces between words.</param>
/// <param name="X">Left edge of the first character.</param>
/// <param name="Y">Top of the run's line box at its own size: the baseline minus the run's ascent.</param>
/// <param name="Size">Font size in layout pixels.</param>
/// <param name="Width">Measured width.</param>
public readonly record struct TextSegment(int Run, int Start, int Length, float X, float Y, float Size, float Width);

/// <summary>One line of laid-out text.</summary>
/// <param name="FirstSegment">Index of its first segment in <see cref="TextLayout.Segments"/>.</param>
/// <param name="SegmentCount">Number of segments; 0 for an empty line.</param>
/// <param name="X">Left edge of the line.</param>
/// <param name="Y">Top of the line.</param>
/// <param name="Baseline">Baseline, shared by all its segments whatever their sizes.</param>
/// <param name="Width">Width of its content, without the spaces where it wrapped.</param>
/// <param name="Height">Height of its tallest size.</param>
public readonly record struct TextLine(int FirstSegment, int SegmentCount, float X, float Y, float Baseline, float Width, float Height);

/// <summary>
/// Text runs broken into lines and placed in a rectangle: lines break at '\n' and, with wrapping, between words
/// where the next word would cross the right edge. A word longer than a whole line is broken between characters.
/// Words may change style midway (a coloured syllable) without being broken there. Spaces where a line wraps are
/// dropped; spaces at the start of a paragraph are kept. Positions are in layout pixels from the rectangle's
/// top-left; text that does not fit overflows the rectangle rather than being cut.
/// </summary>
public sealed class TextLayout
{
    private const float Tolerance = 0.001f;

    private readonly List<TextSegment> segments = [];
    private readonly List<TextLine> lines = [];

    // Scratch state of the line being built.
    private readonly List<TextSegment> lineSegments = [];
    private readonly List<Piece> pendingSpaces = [];
    private readonly List<Piece> word = [];
    private readonly List<float> lineTops = [];
    private float lineWidth;
    private float lastSize;

    private IReadOnlyList<TextRun> runs = [];
    private ITextMeasurer measurer = null!;
    private float scale;

    public IReadOnlyList<TextSegment> Segments => segments;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all the lines together.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// Lays out <paramref name="textRuns"/> in a box of <paramref name="boxWidth"/> by <paramref name="boxHeight"/>
    /// layout pixels. Run sizes are multiplied by <paramref name="pixelsPerUnit"/>. Wrapping needs a positive width.
    /// </summary>
    public static TextLayout Build(
        IReadOnlyList<TextRun> textRuns,
        ITextMeasurer textMeasurer,
        float boxWidth,
        float boxHeight,
        float pixelsPerUnit = 1f,
        bool wrap = true,
        TextAlignment alignment = TextAlignment.UpperLeft,
        float lineSpacing = 1f)
    {
        var layout = new TextLayout();
        layout.Rebuild(textRuns, textMeasurer, boxWidth, boxHeight, pixelsPerUnit, wrap, alignment, lineSpacing);
        return layout;
    }

    /// <summary>Lays out again into this object, reusing its lists.</summary>
    public void Rebuild(
        IReadOnlyList<TextRun> textRuns,
        ITextMeasurer textMeasurer,
        float boxWidth,
        float boxHeight,
        float pixelsPerUnit = 1f,
        bool wrap = true,
        TextAlignment alignment = TextAlignment.UpperLeft,
        float lineSpacing = 1f)
    {
        ArgumentNullException.ThrowIfNull(textRuns);
        ArgumentNullException.ThrowIfNull(textMeasurer);
        runs = textRuns;
        measurer = textMeasurer;
        scale = pixelsPerUnit;
        segments.Clear();
        lines.Clear();
        lineSegments.Clear();
        pendingSpaces.Clear();
        word.Clear();
        lineTops.Clear();
        lineWidth = 0f;
        lastSize = textRuns.Count > 0 ? textRuns[0].Size * scale : 0f;

        var maxWidth = wrap && boxWidth > 0f ? boxWidth : float.PositiveInfinity;
        BreakLines(maxWidth, Math.Max(0f, lineSpacing));
        Align(boxWidth, boxHeight, alignment);

        runs = [];
        measurer = null!;
    }

    private void BreakLines(float maxWidth, float lineSpacing)
    {
        var y = 0f;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var text = run.Text;
            var size = run.Size * scale;
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (c == '\n')
                {
                    PlaceWord(maxWidth, ref y, lineSpacing);
                    lastSize = size;
                    FinishLine(ref y, lineSpacing);
                    pendingSpaces.Clear();
                    i++;
                    continue;
                }

                if (c == '\r')
                {
                    i++;
                    continue;
                }

                var start = i;
                var isSpace = IsSpace(c);
                while (i < text.Length && text[i] != '\n' && text[i] != '\r' && IsSpace(text[i]) == isSpace)
                {
                    i++;
                }

                var piece = new Piece(r, start, i - start, size, Measure(r, start, i - start, size));
                lastSize = size;
                if (isSpace)
                {
                    PlaceWord(maxWidth, ref y, lineSpacing);
                    pendingSpaces.Add(piece);
                }
                else
                {
                    word.Add(piece);
                }
            }
        }

        PlaceWord(maxWidth, ref y, lineSpacing);
        if (lineSegments.Count > 0 || lines.Count > 0 || pendingSpaces.Count > 0)
        {
            FinishLine(ref y, lineSpacing);
        }
    }

    /// <summary>Puts the word gathered so far on the current line, or on a new one when it does not fit.</summary>
    private void PlaceWord(float maxWidth, ref float y, float lineSpacing)
    {
        if (word.Count == 0)
        {
            return;
        }

        var wordWidth = 0f;
        foreach (var piece in word)
        {
            wordWidth += piece.Width;
        }

        var spaceWidth = 0f;
        foreach (var space in pendingSpaces)
        {
            spaceWidth += space.Width;
        }

        if (lineSegments.Count > 0 && lineWidth + spaceWidth + wordWidth > maxWidth + Tolerance)
        {
            FinishLine(ref y, lineSpacing);
            pendingSpaces.Clear();
        }

        foreach (var space in pendingSpaces)
        {
            Append(space);
        }

        pendingSpaces.Clear();

        if (lineWidth + wordWidth <= maxWidth + Tolerance)
        {
            foreach (var piece in word)
            {
                Append(piece);
            }
        }
        else
        {
            BreakLongWord(maxWidth, ref y, lineSpacing);
        }

        word.Clear();
    }

    /// <summary>A word wider than the line: as many characters per line as fit, at least one.</summary>
    private void BreakLongWord(float maxWidth, ref float y, float lineSpacing)
    {
        foreach (var piece in word)
        {
            var end = piece.Start + piece.Length;
            var chunkStart = piece.Start;
            var chunkWidth = 0f;
            for (var i = piece.Start; i < end; i++)
            {
                var charWidth = Measure(piece.Run, i, 1, piece.Size);
                if (lineWidth + chunkWidth + charWidth > maxWidth + Tolerance && (lineSegments.Count > 0 || i > chunkStart))
                {
                    if (i > chunkStart)
                    {
                        Append(new Piece(piece.Run, chunkStart, i - chunkStart, piece.Size, chunkWidth));
                    }

                    FinishLine(ref y, lineSpacing);
                    chunkStart = i;
                    chunkWidth = 0f;
                }

                chunkWidth += charWidth;
            }

            if (end > chunkStart)
            {
                Append(new Piece(piece.Run, chunkStart, end - chunkStart, piece.Size, chunkWidth));
            }
        }
    }

    private void Append(Piece piece)
    {
        if (lineSegments.Count > 0)
        {
            var last = lineSegments[^1];
            if (last.Run == piece.Run && last.Start + last.Length == piece.Start)
            {
                lineSegments[^1] = last with { Length = last.Length + piece.Length, Width = last.Width + piece.Width };
                lineWidth += piece.Width;
                return;
            }
        }

        lineSegments.Add(new TextSegment(piece.Run, piece.Start, piece.Length, lineWidth, 0f, piece.Size, piece.Width));
        lineWidth += piece.Width;
    }

    private void FinishLine(ref float y, float lineSpacing)
    {
        var ascent = 0f;
        var descent = 0f;
        if (lineSegments.Count == 0)
        {
            ascent = measurer.Ascent(lastSize);
            descent = measurer.LineHeight(lastSize) - ascent;
        }

        foreach (var s in lineSegments)
        {
            var a = measurer.Ascent(s.Size);
            ascent = MathF.Max(ascent, a);
            descent = MathF.Max(descent, measurer.LineHeight(s.Size) - a);
        }

        var first = segments.Count;
        foreach (var s in lineSegments)
        {
            segments.Add(s with { Y = ascent - measurer.Ascent(s.Size) });
        }

        var height = ascent + descent;
        lines.Add(new TextLine(first, lineSegments.Count, 0f, 0f, ascent, lineWidth, height));
        lineTops.Add(y);
        y += height * lineSpacing;
        lineSegments.Clear();
        lineWidth = 0f;
    }

    /// <summary>Moves the lines from their own origins to their places in the box.</summary>
    private void Align(float boxWidth, float boxHeight, TextAlignment alignment)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var blockHeight = lines.Count == 0 ? 0f : lineTops[^1] + lines[^1].Height;
        var top = row switch
        {
            0 => 0f,
            1 => (boxHeight - blockHeight) * 0.5f,
            _ => boxHeight - blockHeight,
        };

        var widest = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            widest = MathF.Max(widest, line.Width);
            var x = column switch
            {
                0 => 0f,
                1 => (boxWidth - line.Width) * 0.5f,
                _ => boxWidth - line.Width,
            };

            var y = top + lineTops[l];
            for (var s = line.FirstSegment; s < line.FirstSegment + line.SegmentCount; s++)
            {
                var segment = segments[s];
                segments[s] = segment with { X = segment.X + x, Y = segment.Y + y };
            }

            lines[l] = line with { X = x, Y = y, Baseline = y + line.Baseline };
        }

        Width = widest;
        Height = blockHeight;
    }

    private float Measure(int run, int start, int length, float size) =>
        measurer.MeasureWidth(runs[run].Text.AsSpan(start, length), size, runs[run].Bold);

    // No-break spaces hold their words together.
    private static bool IsSpace(char c) => c is not ('\u00A0' or '\u2007' or '\u202F') && char.IsWhiteSpace(c);

    private readonly record struct Piece(int Run, int Start, int Length, float Size, float Width);
}
