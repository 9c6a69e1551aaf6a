using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Presentation;

/// <summary>Dresses the stands of the arena being played in the current level's colours when the rink starts.</summary>
public sealed class TribuneColorChanger : Behaviour
{
    public ArenaManager? arenaManager;

    protected override void Start()
    {
        var level = LevelManager.GetCurrentLevel(World);
        var arenas = arenaManager?.arenas ?? [];
        if (level is null || level.arenaIndex < 0 || level.arenaIndex >= arenas.Length)
        {
            return;
        }

        // A level without colours of its own keeps the arena's.
        if (arenas[level.arenaIndex].tribuneRender is { } stands && level.materials.Count > 0)
        {
            stands.Materials = [.. level.materials];
        }
    }
}
