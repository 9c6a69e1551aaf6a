/*
 * Gives tests a player that is already signed in, or offline, without running the sign-in. The
 * constructor writes the sync state straight into the player data and steps one frame. The
 * scripted backend gets the world's dispatcher, so a test calls Frame after an action to have its
 * answers delivered before checking the result.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;

namespace Frostbrush.Game.Tests.Backend;

/// <summary>A world with the player data signed in (or offline) against a <see cref="ScriptedBackend"/>.</summary>
public abstract class PlayerDataFixture
{
    internal readonly CapturingLogSink Sink = new();
    internal readonly World World;
    internal readonly ScriptedBackend Backend;
    internal readonly PlayFabData Player;

    protected PlayerDataFixture(bool offline = false, PreferenceStore? prefs = null)
    {
        World = new World(new DebugLog(Sink), randomSeed: 7);
        // Replaced before the player data is created, so that it works on the given preferences
        // from the beginning.
        if (prefs is not null)
        {
            World.Prefs = prefs;
        }

        Backend = new ScriptedBackend(World.Dispatcher);
        Player = World.CreateObject("Player Data").AddComponent<PlayFabData>(p =>
        {
            p.backend = Backend;
            p.Sync.isPlayingOffline = offline;
            p.Sync.entityId = offline ? null : "entity-1";
            p.Sync.entityType = offline ? null : "title_player_account";
        });
        Frame();
    }

    /// <summary>One frame of 1/60 s: delivers the answers posted so far.</summary>
    internal void Frame() => World.Step(1f / 60f);

    /// <summary>
    /// Counts uploads, not objects: one upload holding three objects counts once for each of the
    /// three names.
    /// </summary>
    internal int Uploads(string objectName) =>
        Backend.CallsOf(nameof(ScriptedBackend.SetObjects))
            .Count(c => ((IReadOnlyList<Frostbrush.Services.Backend.StoredObject>)c.Argument!).Any(o => o.Name == objectName));
}
