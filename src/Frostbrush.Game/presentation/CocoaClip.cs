using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Presentation;

/// <summary>The rink café's hot chocolate: a steaming mug with marshmallows bobbing on top.</summary>
public sealed class CocoaClip : SponsorClip
{
    public RectTransform? mug;
    public Image[] steam = [];
    public RectTransform[] marshmallows = [];

    /// <summary>The middle of the mug's rim, in the clip's space, where the steam rises from.</summary>
    public Vector2 rim;

    private Vector2[] restingPlaces = [];

    protected override void PoseShapes(float t)
    {
        if (mug is not null)
        {
            // A gentle bounce as the mug "lands" at the start, then it sits still.
            var land = EaseIn(t, 0f, 0.6f);
            mug.AnchoredPosition = mug.AnchoredPosition with { Y = rim.Y + (mug.SizeDelta.Y / 2f) - ((1f - land) * 60f) };
        }

        if (restingPlaces.Length != marshmallows.Length)
        {
            restingPlaces = [.. marshmallows.Select(m => m.AnchoredPosition)];
        }

        for (var i = 0; i < marshmallows.Length; i++)
        {
            marshmallows[i].AnchoredPosition = restingPlaces[i] + new Vector2(0f, MathF.Sin((t * 3f) + (i * 1.9f)) * 5f);
        }

        // Puffs of steam rise from the rim, swaying, growing and fading.
        for (var i = 0; i < steam.Length; i++)
        {
            var u = Fraction((t * 0.45f) + (i / (float)steam.Length));
            var sway = MathF.Sin((u * 7f) + (i * 2.3f)) * 26f;
            var size = 34f + (70f * u);
            if (steam[i].RectTransform is { } rect)
            {
                rect.AnchoredPosition = rim + new Vector2(((i % 3) - 1) * 40f + sway, -20f - (230f * u));
                rect.SizeDelta = new Vector2(size, size);
            }

            SetAlpha(steam[i], 0.38f * MathF.Sin(u * MathF.PI));
        }
    }
}
