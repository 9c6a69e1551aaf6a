using Frostbrush.Engine;
using Raylib_cs;

namespace Frostbrush.Desktop.Input;

/// <summary>Passes the characters the keyboard typed since the last frame (layout and shift applied) on to the game.</summary>
internal static class TypedTextReporter
{
    // Raylib keeps a short queue of typed characters; a frame never holds more than a handful.
    private const int MaxPerFrame = 32;

    public static void Report(InputState input)
    {
        for (var i = 0; i < MaxPerFrame; i++)
        {
            var codepoint = Raylib.GetCharPressed();
            if (codepoint <= 0)
            {
                return;
            }

            if (codepoint > char.MaxValue)
            {
                // Outside the basic plane: two UTF-16 halves.
                var pair = char.ConvertFromUtf32(codepoint);
                input.AddTypedCharacter(pair[0]);
                input.AddTypedCharacter(pair[1]);
            }
            else if (!char.IsSurrogate((char)codepoint))
            {
                input.AddTypedCharacter((char)codepoint);
            }
        }
    }
}
