using Frostbrush.Engine;

namespace Frostbrush.Desktop.Rendering;

/// <summary>How the renderer treats a mesh, from the look name the scene gives it.</summary>
internal enum LookStyle
{
    /// <summary>Its own colour, lit.</summary>
    Plain,

    /// <summary>The rink's ice: worn ice, with the cleaned parts of any coverage mask laid over it.</summary>
    Ice,

    /// <summary>White boards with a yellow kick plate along the bottom.</summary>
    Boards,
}

/// <summary>
/// The colours of the rink's dressing, by look name. A look gives a fitting colour when the scene left the
/// renderer at its default white; a colour the scene chose wins. An unknown look keeps the renderer's colour.
/// </summary>
internal static class RinkLooks
{
    public const string Ice = "ice";
    public const string Boards = "boards";
    public const string Glass = "glass";
    public const string Stands = "stands";
    public const string RedMarking = "marking-red";
    public const string BlueMarking = "marking-blue";

    public static readonly Color BoardWhite = new(0.97f, 0.97f, 0.96f);
    public static readonly Color KickPlateYellow = new(0.97f, 0.78f, 0.10f);
    public static readonly Color GlassTint = new(0.80f, 0.90f, 0.98f, 0.22f);
    public static readonly Color StandsBlue = new(0.24f, 0.29f, 0.40f);
    public static readonly Color MarkingRed = new(0.80f, 0.10f, 0.13f);
    public static readonly Color MarkingBlue = new(0.10f, 0.26f, 0.76f);

    /// <summary>Glass is never drawn more solid than this, whatever its colour says.</summary>
    public const float MostSolidGlass = 0.9f;

    /// <summary>Share of the boards' height the kick plate covers.</summary>
    public const float KickPlateShare = 0.22f;

    public static LookStyle StyleOf(string? look) => look switch
    {
        Ice => LookStyle.Ice,
        Boards => LookStyle.Boards,
        _ => LookStyle.Plain,
    };

    /// <summary>The main colour to draw with.</summary>
    public static Color ColorOf(string? look, Color own)
    {
        var chosen = own != Color.White;
        return look switch
        {
            Boards => chosen ? own : BoardWhite,
            Glass => chosen ? own with { A = MathF.Min(own.A, MostSolidGlass) } : GlassTint,
            Stands => chosen ? own : StandsBlue,
            RedMarking => chosen ? own : MarkingRed,
            BlueMarking => chosen ? own : MarkingBlue,
            _ => own,
        };
    }
}
