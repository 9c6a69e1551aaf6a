/*
 * Holds no members or state; typeof on it can yield this assembly.
 */
namespace Frostbrush.Game;
internal static class AssemblyMarker { }
