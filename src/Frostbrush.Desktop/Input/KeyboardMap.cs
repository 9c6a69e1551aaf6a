/*
 * Builds, once when the type is first used, the read-only table from game keys to desktop keys.
 * InputMapper walks it each frame to OR the desktop keys of an entry into one held state, and
 * inverts it to recognise quick taps in Raylib's queue. It also reads the arrows, A and D from its
 * own state by index, so those entries have to stay.
 */
using System.Collections.Immutable;
using System.Collections.ObjectModel;
using Frostbrush.Engine;
using Raylib_cs;

namespace Frostbrush.Desktop.Input;

/// <summary>Which desktop keys stand for each of the game's keys. Some game keys have two (Enter and keypad Enter).</summary>
internal static class KeyboardMap
{
    private static readonly ReadOnlyDictionary<Key, ImmutableArray<KeyboardKey>> Map = Build();

    /// <summary>Every game key with its desktop keys, in the order of the game's key list.</summary>
    public static IReadOnlyDictionary<Key, ImmutableArray<KeyboardKey>> Keys => Map;

    private static ReadOnlyDictionary<Key, ImmutableArray<KeyboardKey>> Build()
    {
        var map = new Dictionary<Key, ImmutableArray<KeyboardKey>>();
        // Works only while both enums number their letters consecutively in the same order: i = 3
        // pairs Key.A + 3 with KeyboardKey.A + 3. The digit and function-key loops rest on the
        // same rule.
        for (var i = 0; i < 26; i++)
        {
            map[Key.A + i] = [KeyboardKey.A + i];
        }

        for (var i = 0; i < 10; i++)
        {
            map[Key.Digit0 + i] = [KeyboardKey.Zero + i];
        }

        for (var i = 0; i < 12; i++)
        {
            map[Key.F1 + i] = [KeyboardKey.F1 + i];
        }

        map[Key.LeftArrow] = [KeyboardKey.Left];
        map[Key.RightArrow] = [KeyboardKey.Right];
        map[Key.UpArrow] = [KeyboardKey.Up];
        map[Key.DownArrow] = [KeyboardKey.Down];
        map[Key.Space] = [KeyboardKey.Space];
        map[Key.Enter] = [KeyboardKey.Enter, KeyboardKey.KpEnter];
        map[Key.Escape] = [KeyboardKey.Escape];
        map[Key.Tab] = [KeyboardKey.Tab];
        map[Key.Backspace] = [KeyboardKey.Backspace];
        map[Key.LeftShift] = [KeyboardKey.LeftShift];
        map[Key.RightShift] = [KeyboardKey.RightShift];
        map[Key.LeftControl] = [KeyboardKey.LeftControl];
        map[Key.RightControl] = [KeyboardKey.RightControl];
        map[Key.LeftAlt] = [KeyboardKey.LeftAlt];
        map[Key.RightAlt] = [KeyboardKey.RightAlt];
        return map.AsReadOnly();
    }
}
