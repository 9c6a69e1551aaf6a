using System.Globalization;
using Frostbrush.Engine;

namespace Frostbrush.Game.Backend;

/// <summary>Generated display names and how they are recognised; pure.</summary>
public static class PlayerNames
{
    public const string GENERATED_NAME_PREFIX = "Player";

    /// <summary>"Player" and seven digits, 13 characters in all: Player1000000 to Player9999998.</summary>
    public static string Generate(SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return GENERATED_NAME_PREFIX + random.Range(1000000, 9999999).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How the sign-in recognises a generated name: 13 characters that contain "Player".</summary>
    public static bool IsGenerated(string? name) =>
        name is { Length: 13 } && name.Contains(GENERATED_NAME_PREFIX, StringComparison.Ordinal);
}
