/*
 * Adds one empty internal static type to the assembly, with no behaviour.
 */
namespace Frostbrush.Services;
internal static class AssemblyMarker { }
