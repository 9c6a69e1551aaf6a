using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Presentation;

/// <summary>The skate-sharpening sponsor: a blade drawn back and forth over a spinning stone, throwing sparks.</summary>
public sealed class SharpeningClip : SponsorClip
{
    public Image? backdrop;
    public RectTransform? blade;
    public RectTransform? stoneMark;
    public Image[] sparks = [];

    /// <summary>Soft lights drifting slowly across the back.</summary>
    public Image[] lights = [];

    /// <summary>Where the blade meets the stone, in the clip's space (its centre is 0, 0).</summary>
    public Vector2 contact;

    public float stoneRadius = 80f;

    private static readonly Color DeepIce = new(0.05f, 0.16f, 0.32f);
    private static readonly Color BrightIce = new(0.1f, 0.3f, 0.5f);

    protected override void PoseShapes(float t)
    {
        if (backdrop is not null)
        {
            var glow = 0.5f + (0.5f * MathF.Sin(t * 1.3f));
            backdrop.Color = Color.Lerp(DeepIce, BrightIce, glow);
        }

        for (var i = 0; i < lights.Length; i++)
        {
            if (lights[i].RectTransform is { } light)
            {
                var drift = Fraction((t * 0.05f) + (i * 0.23f));
                light.AnchoredPosition = new Vector2(-560f + (1120f * drift), -200f + (i * 70f) + (MathF.Sin((t * 0.8f) + i) * 20f));
            }
        }

        // The blade slides to and fro over the stone; the mark on the stone shows it turning.
        var stroke = MathF.Sin(t * 2.4f);
        if (blade is not null)
        {
            blade.AnchoredPosition = contact + new Vector2(stroke * 90f, -(blade.SizeDelta.Y / 2f));
        }

        if (stoneMark is not null)
        {
            var turn = t * 7f;
            stoneMark.AnchoredPosition = contact + new Vector2(0f, stoneRadius) + (new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * stoneRadius * 0.72f);
        }

        // Each spark flies up and away from the contact point and falls, fading as it goes.
        for (var i = 0; i < sparks.Length; i++)
        {
            var u = Fraction((t * 1.7f) + (i / (float)sparks.Length));
            var side = i % 2 == 0 ? 1f : -1f;
            var speed = 160f + (37f * (i % 5));
            var offset = new Vector2(side * speed * u, (-220f * u) + (380f * u * u));
            var rect = sparks[i].RectTransform;
            if (rect is not null)
            {
                rect.AnchoredPosition = contact + new Vector2(stroke * 40f, 0f) + offset;
            }

            SetAlpha(sparks[i], 1f - (u * u));
        }
    }
}
