using System.Buffers.Binary;
using System.Numerics;
using Frostbrush.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// The UI's one texture: the regular and bold faces rendered once at <see cref="BaseSize"/> pixels into a single
/// atlas, with mipmaps for small text, plus the white corner that shapes are drawn with, so text and panels go out
/// in the same batch. Also measures text exactly as it is drawn.
/// </summary>
/// <remarks>
/// Sizes given to the measuring and drawing methods are em sizes, as in the UI model. Raylib sizes a font by the
/// height from ascender to descender, so they are converted with the font's own metrics. Characters the atlas does
/// not have are drawn and measured as '?'. Needs the window (and its graphics context) to exist.
/// </remarks>
internal sealed unsafe class FontAtlas : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the glyphs are rendered at; text drawn larger gets soft, smaller is mipmapped.</summary>
    public const int BaseSize = 64;

    private const int Padding = 4;

    private readonly Face regular;
    private readonly Face bold;
    private readonly GlyphInfo* glyphs;
    private readonly Rectangle* recs;
    private readonly int glyphCount;
    private readonly bool ownsTexture;
    private bool disposed;

    private FontAtlas(Face regular, Face bold, Texture2D texture, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Rectangle? whiteRect, bool ownsTexture)
    {
        this.regular = regular;
        this.bold = bold;
        Texture = texture;
        this.glyphs = glyphs;
        this.recs = recs;
        this.glyphCount = glyphCount;
        this.ownsTexture = ownsTexture;
        WhiteRect = whiteRect ?? default;
        HasWhiteRect = whiteRect is not null;
    }

    public Texture2D Texture { get; }

    /// <summary>A white spot of the atlas to draw shapes with, when it has one.</summary>
    public Rectangle WhiteRect { get; }

    public bool HasWhiteRect { get; }

    /// <summary>
    /// Loads both faces into one atlas. Without a bold file the regular face stands in for bold.
    /// </summary>
    /// <exception cref="IOException">A font file cannot be read or is not a font Raylib can load.</exception>
    public static FontAtlas Load(string regularPath, string? boldPath)
    {
        var codepoints = Codepoints();
        var regularData = File.ReadAllBytes(regularPath);
        var boldData = boldPath is not null && File.Exists(boldPath) ? File.ReadAllBytes(boldPath) : null;
        var faces = boldData is null ? 1 : 2;
        var total = codepoints.Length * faces;

        var combined = (GlyphInfo*)MemAlloc((uint)(sizeof(GlyphInfo) * total));
        CopyGlyphs(regularData, codepoints, combined, regularPath);
        if (boldData is not null)
        {
            CopyGlyphs(boldData, codepoints, combined + codepoints.Length, boldPath!);
        }

        Rectangle* atlasRecs = null;
        var image = GenImageFontAtlas(combined, &atlasRecs, total, BaseSize, Padding, 0);
        var whiteRect = FindWhiteCorner(image, atlasRecs, total);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        GenTextureMipmaps(&texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);

        var regularFace = new Face(MakeFont(texture, combined, atlasRecs, codepoints.Length), ReadMetrics(regularData));
        var boldFace = boldData is null
            ? regularFace
            : new Face(MakeFont(texture, combined + codepoints.Length, atlasRecs + codepoints.Length, codepoints.Length), ReadMetrics(boldData));
        return new FontAtlas(regularFace, boldFace, texture, combined, atlasRecs, total, whiteRect, ownsTexture: true);
    }

    /// <summary>Raylib's built-in font, for when the shipped font cannot be loaded: plain, small, but readable.</summary>
    public static FontAtlas BuiltIn()
    {
        var font = GetFontDefault();
        var face = new Face(font, new FontMetrics(0.8f, 0.2f, 0f));
        return new FontAtlas(face, face, font.Texture, null, null, 0, null, ownsTexture: false);
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var face = bold ? this.bold : regular;
        var scale = face.PixelScale(fontSize);
        var width = 0f;
        foreach (var c in text)
        {
            width += face.Advance(face.IndexOf(c)) * scale;
        }

        return width;
    }

    public float Ascent(float fontSize) => fontSize * regular.Metrics.Ascent;

    public float LineHeight(float fontSize) => fontSize * regular.Metrics.LineHeight;

    /// <summary>
    /// Draws a stretch of characters on one line, its line box's top-left at <paramref name="position"/>;
    /// returns the pen's position after it.
    /// </summary>
    public float DrawLine(ReadOnlySpan<char> text, Vector2 position, float fontSize, bool bold, Raylib_cs.Color tint)
    {
        var face = bold ? this.bold : regular;
        var scale = face.PixelScale(fontSize);
        var x = position.X;
        foreach (var c in text)
        {
            var index = face.IndexOf(c);
            if (!char.IsWhiteSpace(c))
            {
                face.Draw(index, new Vector2(x, position.Y), scale, tint);
            }

            x += face.Advance(index) * scale;
        }

        return x;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!ownsTexture)
        {
            return;
        }

        UnloadTexture(Texture);
        UnloadFontData(glyphs, glyphCount);
        MemFree(recs);
    }

    /// <summary>Printable Latin-1 and the punctuation our texts use beyond it.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193]);
        return [.. list];
    }

    private static void CopyGlyphs(byte[] fileData, int[] codepoints, GlyphInfo* destination, string path)
    {
        GlyphInfo* loaded;
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
        {
            loaded = LoadFontData(data, fileData.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }

        if (loaded is null)
        {
            throw new IOException($"'{path}' is not a font that can be loaded.");
        }

        // The glyph images now belong to the combined array; only the loaded array itself is let go.
        var bytes = (long)sizeof(GlyphInfo) * codepoints.Length;
        Buffer.MemoryCopy(loaded, destination, bytes, bytes);
        MemFree(loaded);
    }

    private static Font MakeFont(Texture2D texture, GlyphInfo* fontGlyphs, Rectangle* fontRecs, int count) => new()
    {
        BaseSize = BaseSize,
        GlyphCount = count,
        GlyphPadding = Padding,
        Texture = texture,
        Glyphs = fontGlyphs,
        Recs = fontRecs,
    };

    /// <summary>
    /// The atlas generator leaves a 3x3 white square in the bottom-right corner for drawing shapes. Its middle
    /// pixel is used, so filtering never blends in a neighbour; null when a glyph ended up on it.
    /// </summary>
    private static Rectangle? FindWhiteCorner(Raylib_cs.Image atlas, Rectangle* atlasRecs, int count)
    {
        var corner = new Rectangle(atlas.Width - 3, atlas.Height - 3, 3, 3);
        for (var i = 0; i < count; i++)
        {
            var r = atlasRecs[i];
            if (r.X - Padding < corner.X + corner.Width && r.X + r.Width + Padding > corner.X
                && r.Y - Padding < corner.Y + corner.Height && r.Y + r.Height + Padding > corner.Y)
            {
                return null;
            }
        }

        return new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1);
    }

    /// <summary>Ascender, descender and line gap per em from the font's 'head' and 'hhea' tables.</summary>
    private static FontMetrics ReadMetrics(byte[] ttf)
    {
        var fallback = new FontMetrics(0.8f, 0.2f, 0f);
        if (ttf.Length < 12)
        {
            return fallback;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (16 * i);
            if (record + 16 > ttf.Length)
            {
                return fallback;
            }

            var tag = System.Text.Encoding.ASCII.GetString(ttf, record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(record + 8));
            if (tag == "head")
            {
                head = offset;
            }
            else if (tag == "hhea")
            {
                hhea = offset;
            }
        }

        if (head < 0 || hhea < 0 || head + 20 > ttf.Length || hhea + 10 > ttf.Length)
        {
            return fallback;
        }

        float unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(head + 18));
        if (unitsPerEm <= 0f)
        {
            return fallback;
        }

        var ascender = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 4)) / unitsPerEm;
        var descender = -BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 6)) / unitsPerEm;
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 8)) / unitsPerEm;
        return ascender > 0f && descender >= 0f ? new FontMetrics(ascender, descender, Math.Max(0f, lineGap)) : fallback;
    }

    /// <summary>Per em: above the baseline, below it, and the extra gap between lines.</summary>
    private readonly record struct FontMetrics(float Ascent, float Descent, float LineGap)
    {
        public float LineHeight => Ascent + Descent + LineGap;
    }

    /// <summary>One face of the atlas: its Raylib font, its metrics and a character-to-glyph table.</summary>
    private sealed class Face
    {
        private readonly int[] latin = new int[256];
        private readonly Dictionary<char, int> beyondLatin = [];
        private readonly int fallback;

        public Face(Font font, FontMetrics metrics)
        {
            Font = font;
            Metrics = metrics;
            Array.Fill(latin, -1);
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var value = font.Glyphs[i].Value;
                if (value is >= 0 and < 256)
                {
                    latin[value] = i;
                }
                else if (value is > 0 and <= char.MaxValue)
                {
                    beyondLatin[(char)value] = i;
                }
            }

            fallback = latin['?'] >= 0 ? latin['?'] : 0;
        }

        public Font Font { get; }

        public FontMetrics Metrics { get; }

        /// <summary>Atlas pixels to screen pixels for an em size: Raylib's size is the ascender-to-descender height.</summary>
        public float PixelScale(float emSize) => emSize * (Metrics.Ascent + Metrics.Descent) / Font.BaseSize;

        public int IndexOf(char c)
        {
            var index = c < 256 ? latin[c] : beyondLatin.GetValueOrDefault(c, -1);
            return index >= 0 ? index : fallback;
        }

        /// <summary>The pen's advance in atlas pixels, as Raylib measures it.</summary>
        public float Advance(int index)
        {
            var advance = Font.Glyphs[index].AdvanceX;
            return advance != 0 ? advance : Font.Recs[index].Width;
        }

        /// <summary>The same quad Raylib's codepoint drawing makes, without its glyph search.</summary>
        public void Draw(int index, Vector2 position, float scale, Raylib_cs.Color tint)
        {
            var glyph = Font.Glyphs[index];
            var rec = Font.Recs[index];
            var padding = Font.GlyphPadding;
            var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2f * padding), rec.Height + (2f * padding));
            var destination = new Rectangle(
                position.X + ((glyph.OffsetX - padding) * scale),
                position.Y + ((glyph.OffsetY - padding) * scale),
                source.Width * scale,
                source.Height * scale);
            DrawTexturePro(Font.Texture, source, destination, Vector2.Zero, 0f, tint);
        }
    }
}
