using System.Collections.Immutable;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The picture of a coin package: stacks of coins seen from the side, with loose coins leaning on them, on a
/// soft shadow. Each bigger package has more and taller stacks, so the four read apart at a glance.
/// </summary>
internal static class CoinPileArt
{
    private const float CoinWidth = 62f;
    private const float CoinHeight = 22f;
    private const float StackStep = 8f;

    private static readonly Color Face = MenuHeaderBuilder.CoinColor;
    private static readonly Color Rim = new(0.66f, 0.46f, 0.08f);
    private static readonly Color Shine = new(1f, 0.95f, 0.62f);
    private static readonly Color Emboss = new(0.9f, 0.66f, 0.13f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.26f);

    /// <summary>A stack of coins: its centre's offset from the picture's middle, its lift above the ground line, how many coins.</summary>
    private readonly record struct Stack(float X, float Lift, int Coins);

    /// <summary>A coin standing face on: centre offset, lift of its lowest point, diameter.</summary>
    private readonly record struct Loose(float X, float Lift, float Size);

    private readonly record struct Pile(float Width, Stack[] Stacks, Loose[] Coins);

    // Stacks further back sit higher and come first, so those in front are drawn over them.
    private static readonly ImmutableArray<Pile> Piles =
    [
        new(100f, [new(-12f, 0f, 5)], [new(34f, 0f, 38f)]),
        new(150f, [new(-30f, 8f, 6), new(20f, 0f, 4)], [new(62f, 0f, 40f)]),
        new(190f, [new(-34f, 14f, 7), new(20f, 16f, 9), new(-8f, 0f, 5), new(46f, 0f, 4)], [new(-72f, 0f, 40f), new(86f, 0f, 36f)]),
        new(204f,
            [new(-58f, 16f, 8), new(-4f, 20f, 11), new(50f, 16f, 9), new(-34f, 0f, 7), new(20f, 0f, 9), new(72f, 0f, 5)],
            [new(-90f, 0f, 40f), new(98f, 0f, 36f), new(-64f, 0f, 32f)]),
    ];

    public static int Packages => Piles.Length;

    /// <summary>
    /// The picture of package <paramref name="package"/>, filling <paramref name="parent"/>, scaled by
    /// <paramref name="scale"/> about the middle of its bottom edge.
    /// </summary>
    public static GameObject Build(SceneBuildContext ctx, Transform parent, int package, float scale)
    {
        var pile = Piles[package];
        var picture = Fill(ctx, $"Coin Pile {package + 1}", parent);
        var ground = -30f * scale;
        Shape(ctx, "Shadow", picture.Transform, new Vector2(0f, ground + (4f * scale)), new Vector2(pile.Width + 14f, 24f) * scale, Shadow);

        foreach (var stack in pile.Stacks)
        {
            StackOfCoins(ctx, picture.Transform, stack, ground, scale);
        }

        foreach (var coin in pile.Coins)
        {
            StandingCoin(ctx, picture.Transform, coin, ground, scale);
        }

        return picture;
    }

    // Each coin is a dark rim with its face just above it; the next coin up hides all but a thin band of the one
    // below, which reads as the ridged side of the stack.
    private static void StackOfCoins(SceneBuildContext ctx, Transform picture, Stack stack, float ground, float scale)
    {
        var bottom = ground - (stack.Lift * scale) - (CoinHeight * 0.5f * scale);
        for (var i = 0; i < stack.Coins; i++)
        {
            var centre = new Vector2(stack.X * scale, bottom - (i * StackStep * scale));
            Shape(ctx, "Rim", picture, centre, new Vector2(CoinWidth, CoinHeight) * scale, Rim);
            Shape(ctx, "Face", picture, centre - new Vector2(0f, 3f * scale), new Vector2(CoinWidth - 6f, CoinHeight - 5f) * scale, Face);
        }

        var top = new Vector2(stack.X * scale, bottom - ((stack.Coins - 1) * StackStep * scale) - (3f * scale));
        Shape(ctx, "Emboss", picture, top, new Vector2(CoinWidth - 22f, CoinHeight - 11f) * scale, Emboss);
        Shape(ctx, "Shine", picture, top - new Vector2(6f * scale, 1f * scale), new Vector2(CoinWidth - 36f, CoinHeight - 15f) * scale, Shine);
    }

    private static void StandingCoin(SceneBuildContext ctx, Transform picture, Loose coin, float ground, float scale)
    {
        var size = coin.Size * scale;
        var centre = new Vector2(coin.X * scale, ground - (coin.Lift * scale) - (size * 0.5f));
        Shape(ctx, "Rim", picture, centre, new Vector2(size, size), Rim);
        Shape(ctx, "Face", picture, centre - new Vector2(1.5f * scale, 1.5f * scale), new Vector2(size, size) * 0.84f, Face);
        Shape(ctx, "Emboss", picture, centre, new Vector2(size, size) * 0.58f, Emboss);
        Shape(ctx, "Centre", picture, centre - new Vector2(0.8f * scale, 0.8f * scale), new Vector2(size, size) * 0.48f, Face);
        Shape(ctx, "Shine", picture, centre - new Vector2(size * 0.2f, size * 0.22f), new Vector2(size * 0.2f, size * 0.12f), Shine);
    }

    /// <summary>An ellipse centred at <paramref name="centre"/>, measured from the middle of the picture's bottom edge.</summary>
    private static void Shape(SceneBuildContext ctx, string name, Transform picture, Vector2 centre, Vector2 size, Color color) =>
        Picture(Place(ctx, name, picture, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), centre, size), BuiltInSprites.Circle, color);
}
