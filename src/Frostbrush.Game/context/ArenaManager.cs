using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>The arenas of a single-player scene; places the machine at an arena's start.</summary>
public sealed class ArenaManager : Behaviour
{
    public Transform? glacero;

    /// <summary>What the follow camera tracks; moved along with the machine between arenas.</summary>
    public Transform? camFollow;

    public Arena[] arenas = [];

    /// <summary>
    /// Puts the machine at the arena's spawn point and shifts the follow target by the same offset from arena 0's
    /// spawn point, so it keeps its placement relative to the machine's start.
    /// </summary>
    public void SpawnGlacero(int arenaIndex)
    {
        if (!IsValidArena(arenaIndex) || arenas.Length == 0)
        {
            return;
        }

        var spawn = arenas[arenaIndex].spawnPoint;
        if (glacero is not null)
        {
            glacero.Position = spawn;
        }

        if (camFollow is not null)
        {
            camFollow.Position = camFollow.Position - arenas[0].spawnPoint + spawn;
        }
    }

    /// <summary>The coverage areas of the current level's arena; empty (with an error logged) when there are none.</summary>
    public MeshRenderer[] GetPointsAreas() =>
        CurrentArena() is { } arena ? arena.pointsAreas : [];

    /// <summary>The fixed camera of the current level's arena, or null.</summary>
    public GameObject? GetArenaCamera() => CurrentArena()?.arenaCamera;

    protected override void Awake() => WorldRegistration.TakeOverForScene(this);

    protected override void OnDestroy() => WorldRegistration.Release(this);

    private Arena? CurrentArena()
    {
        var level = LevelManager.GetCurrentLevel(World);
        if (level is null || !IsValidArena(level.arenaIndex))
        {
            return null;
        }

        return arenas[level.arenaIndex];
    }

    private bool IsValidArena(int arenaIndex)
    {
        if (arenaIndex >= 0 && arenaIndex < arenas.Length)
        {
            return true;
        }

        World.Log.LogError($"Arena index {arenaIndex} is outside the arenas of this scene ({arenas.Length} arenas).");
        return false;
    }
}
