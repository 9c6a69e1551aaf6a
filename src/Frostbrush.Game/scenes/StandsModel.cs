using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The stands round a rink as one compound model, so that a level can dress all of them through one renderer's
/// materials: slot 0 the seats, slot 1 the concrete tiers and stairs, slot 2 the rails and the back wall.
/// Four blocks of tiers rise away from the boards, cut by stairs; the corners are left open as concourses.
/// </summary>
internal static class StandsModel
{
    public const int SeatSlot = 0;
    public const int ConcreteSlot = 1;
    public const int TrimSlot = 2;

    private const int Tiers = 6;
    private const float TierDepth = 1.3f;
    private const float TierRise = 0.6f;
    private const float FirstTierHeight = 1.4f;

    /// <summary>Gap between the boards and the first tier.</summary>
    private const float Walkway = 2.2f;

    private const float StairSpacing = 9f;

    private const float StairWidth = 1.1f;

    private static readonly Color Concrete = new(0.52f, 0.53f, 0.56f);

    public static Color[] Materials(Color seats) => [seats, Concrete, new Color(seats.R * 0.55f, seats.G * 0.55f, seats.B * 0.55f)];

    public static Vector3 Size(float rinkLength, float rinkWidth)
    {
        var reach = 2f * (Walkway + (Tiers * TierDepth) + 0.5f);
        return new Vector3(rinkLength + reach, FirstTierHeight + (Tiers * TierRise) + 1.2f, rinkWidth + reach);
    }

    public static ShapePart[] Parts(float rinkLength, float rinkWidth)
    {
        var parts = new List<ShapePart>();
        var hx = rinkLength / 2f;
        var hz = rinkWidth / 2f;

        // Long sides run the rink's straight length; the ends span its width.
        AddBlock(parts, rinkLength - 6f, hz + Walkway, Quaternion.Identity);
        AddBlock(parts, rinkLength - 6f, hz + Walkway, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        AddBlock(parts, rinkWidth - 4f, hx + Walkway, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        AddBlock(parts, rinkWidth - 4f, hx + Walkway, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
        return [.. parts];
    }

    /// <summary>One block facing the ice: built along +z from <paramref name="front"/>, then turned into place.</summary>
    private static void AddBlock(List<ShapePart> parts, float length, float front, Quaternion turn)
    {
        // Stairs cut the bench rows into sections at even spacing.
        var sections = Math.Max(1, (int)(length / StairSpacing));
        var sectionLength = length / sections;
        for (var tier = 0; tier < Tiers; tier++)
        {
            var height = FirstTierHeight + (tier * TierRise);
            var near = front + (tier * TierDepth);
            Add(parts, turn, ConcreteSlot, new Vector3(length, height, TierDepth), new Vector3(0f, height / 2f, near + (TierDepth / 2f)));
            for (var section = 0; section < sections; section++)
            {
                var x = -length / 2f + ((section + 0.5f) * sectionLength);
                var run = sectionLength - StairWidth;

                // A bench row with its back on every tier.
                Add(parts, turn, SeatSlot, new Vector3(run, 0.22f, 0.55f), new Vector3(x, height + 0.11f, near + 0.55f));
                Add(parts, turn, SeatSlot, new Vector3(run, 0.5f, 0.12f), new Vector3(x, height + 0.25f, near + 0.9f));
            }
        }

        var depth = Tiers * TierDepth;
        // Front rail along the walkway and the back wall.
        Add(parts, turn, TrimSlot, new Vector3(length, 0.9f, 0.12f), new Vector3(0f, FirstTierHeight + 0.45f, front - 0.05f));
        var wallHeight = FirstTierHeight + (Tiers * TierRise) + 1.2f;
        Add(parts, turn, TrimSlot, new Vector3(length + 1.2f, wallHeight, 0.5f), new Vector3(0f, wallHeight / 2f, front + depth + 0.25f));
    }

    private static void Add(List<ShapePart> parts, Quaternion turn, int slot, Vector3 size, Vector3 centre) =>
        parts.Add(new ShapePart(MeshKind.Box, size, Vector3.Transform(centre, turn), turn, slot, Color.White));
}
