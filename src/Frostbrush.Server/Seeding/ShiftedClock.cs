namespace Frostbrush.Server.Seeding;

/// <summary>The machine's clock moved by an offset: lets the seeding server live through last week first.</summary>
internal sealed class ShiftedClock : TimeProvider
{
    public TimeSpan Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Offset;
}
