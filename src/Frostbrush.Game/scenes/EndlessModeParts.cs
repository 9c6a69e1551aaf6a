using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Scenes;

/// <summary>What the rink scene hands the endless modes' builders: the machine, the screen layer and the arenas.</summary>
internal sealed record EndlessModeParts(
    MachineBuilder.Parts Machine,
    HudBuilder Hud,
    ArenaManager Arenas,
    Transform LineCopyLines,
    GiveUpPanel GiveUp,
    SurfaceMask[] Masks);
