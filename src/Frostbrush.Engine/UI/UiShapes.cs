using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// Outlines of the shapes and fills the UI draws, in screen pixels, as triangle fans: the centre first, then the
/// outline in order. Fans that sweep clockwise on screen come out clockwise; the renderer fixes the winding it needs.
/// </summary>
public static class UiShapes
{
    /// <summary>Points a <see cref="RadialFill"/> fan can need.</summary>
    public const int RadialFillPoints = 7;

    /// <summary>Points a <see cref="Star"/> fan needs.</summary>
    public const int StarPoints = 12;

    /// <summary>The facets <see cref="GemFacet"/> cuts a gem into.</summary>
    public const int GemFacetCount = 5;

    // A cut gem in unit coordinates (y down): the flat table on top, the girdle at its widest, the point below.
    private static readonly Vector2 TableLeft = new(0.25f, 0.06f);
    private static readonly Vector2 TableRight = new(0.75f, 0.06f);
    private static readonly Vector2 GirdleLeft = new(0f, 0.36f);
    private static readonly Vector2 GirdleMiddle = new(0.5f, 0.36f);
    private static readonly Vector2 GirdleRight = new(1f, 0.36f);
    private static readonly Vector2 Culet = new(0.5f, 0.96f);

    /// <summary>The part of a rectangle a horizontal or vertical fill shows; any other method shows all of it.</summary>
    public static Rect FillRect(Rect rect, FillMethod method, FillOrigin origin, float amount)
    {
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        switch (method)
        {
            case FillMethod.Horizontal:
                var width = rect.Width * amount;
                var x = origin == FillOrigin.Right ? rect.Right - width : rect.X;
                return new Rect(x, rect.Y, width, rect.Height);
            case FillMethod.Vertical:
                var height = rect.Height * amount;
                var y = origin == FillOrigin.Top ? rect.Y : rect.Bottom - height;
                return new Rect(rect.X, y, rect.Width, height);
            default:
                return rect;
        }
    }

    /// <summary>Where a radial fill starts, in turns clockwise from twelve o'clock.</summary>
    public static float RadialStartTurn(FillOrigin origin) => origin switch
    {
        FillOrigin.Right => 0.25f,
        FillOrigin.Bottom => 0.5f,
        FillOrigin.Left => 0.75f,
        _ => 0f,
    };

    /// <summary>
    /// The pie slice of a rectangle a radial fill shows. Angles are taken as if the rectangle were square, so a
    /// quarter always reaches the middle of the next edge and each corner is an eighth of a turn. Needs room for
    /// <see cref="RadialFillPoints"/>; returns how many points were written.
    /// </summary>
    public static int RadialFill(Rect rect, FillOrigin origin, bool clockwise, float amount, Span<Vector2> fan)
    {
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        var start = RadialStartTurn(origin);
        var count = 0;
        fan[count++] = rect.Center;
        fan[count++] = OnSquare(rect, start);
        if (clockwise)
        {
            for (var corner = 0.125f; corner < 2f; corner += 0.25f)
            {
                if (corner > start && corner < start + amount)
                {
                    fan[count++] = OnSquare(rect, corner);
                }
            }
        }
        else
        {
            for (var corner = 0.875f; corner > -1f; corner -= 0.25f)
            {
                if (corner < start && corner > start - amount)
                {
                    fan[count++] = OnSquare(rect, corner);
                }
            }
        }

        fan[count++] = OnSquare(rect, clockwise ? start + amount : start - amount);
        return count;
    }

    /// <summary>
    /// An ellipse filling the rectangle, or a slice of it from <paramref name="startTurn"/> (clockwise from twelve
    /// o'clock) over <paramref name="sweepTurns"/> (negative sweeps anticlockwise). Uses all of
    /// <paramref name="fan"/>: the centre and fan.Length - 1 outline points.
    /// </summary>
    public static int Ellipse(Rect rect, float startTurn, float sweepTurns, Span<Vector2> fan)
    {
        if (fan.Length < 3)
        {
            return 0;
        }

        var center = rect.Center;
        var half = rect.Size * 0.5f;
        fan[0] = center;
        var steps = fan.Length - 2;
        for (var i = 0; i <= steps; i++)
        {
            var angle = (startTurn + (sweepTurns * i / steps)) * MathF.Tau;
            fan[i + 1] = center + new Vector2(MathF.Sin(angle) * half.X, -MathF.Cos(angle) * half.Y);
        }

        return fan.Length;
    }

    /// <summary>A five-pointed star filling the rectangle, one point up. Needs <see cref="StarPoints"/>.</summary>
    public static int Star(Rect rect, Span<Vector2> fan)
    {
        const float innerRadius = 0.382f;
        var center = rect.Center;
        var half = rect.Size * 0.5f;
        fan[0] = center;
        for (var i = 0; i <= 10; i++)
        {
            var angle = i * MathF.Tau / 10f;
            var radius = i % 2 == 0 ? 1f : innerRadius;
            fan[i + 1] = center + new Vector2(MathF.Sin(angle) * half.X * radius, -MathF.Cos(angle) * half.Y * radius);
        }

        return StarPoints;
    }

    /// <summary>
    /// One facet of a cut gem filling the rectangle: three crown facets over two pavilion facets, which together
    /// tile its outline. Writes the facet's corners into <paramref name="corners"/> (3 points) and returns its
    /// shade: above 0 lightens the gem's colour toward white by that share, below 0 darkens it toward black, so the
    /// light seems to come from the upper left.
    /// </summary>
    public static float GemFacet(Rect rect, int facet, Span<Vector2> corners)
    {
        var (a, b, c, shade) = facet switch
        {
            0 => (GirdleLeft, TableLeft, GirdleMiddle, 0.35f),
            1 => (TableLeft, TableRight, GirdleMiddle, 0.6f),
            2 => (GirdleMiddle, TableRight, GirdleRight, 0.15f),
            3 => (GirdleLeft, GirdleMiddle, Culet, 0f),
            4 => (GirdleMiddle, GirdleRight, Culet, -0.32f),
            _ => throw new ArgumentOutOfRangeException(nameof(facet), facet, $"A gem has facets 0 to {GemFacetCount - 1}."),
        };
        corners[0] = rect.Position + (a * rect.Size);
        corners[1] = rect.Position + (b * rect.Size);
        corners[2] = rect.Position + (c * rect.Size);
        return shade;
    }

    /// <summary>Where a ray from the centre at this many turns clockwise from up meets the rectangle's edge.</summary>
    private static Vector2 OnSquare(Rect rect, float turns)
    {
        var angle = turns * MathF.Tau;
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        direction /= MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return rect.Center + (direction * rect.Size * 0.5f);
    }
}
