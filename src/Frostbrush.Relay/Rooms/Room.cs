using Frostbrush.Relay.Peers;
using Frostbrush.Relay.Protocol;

namespace Frostbrush.Relay.Rooms;

/// <summary>
/// A room: its players by actor number (from 1, in order of joining), the master client, properties, flags,
/// the scene the master loaded and the network-created objects. Changed only under the relay's lock.
/// </summary>
internal sealed class Room(string name, string gameVersion, int maxPlayers, bool open, bool visible,
    Dictionary<string, PropertyValue> properties, HashSet<string> lobbyKeys)
{
    private int nextActor = 1;

    public string Name { get; } = name;

    public string GameVersion { get; } = gameVersion;

    public int MaxPlayers { get; } = maxPlayers;

    public bool IsOpen { get; set; } = open;

    public bool IsVisible { get; set; } = visible;

    public Dictionary<string, PropertyValue> Properties { get; } = properties;

    /// <summary>Properties that random joins may filter on.</summary>
    public HashSet<string> LobbyKeys { get; } = lobbyKeys;

    public List<RelayPeer> Players { get; } = [];

    public int MasterActor { get; private set; }

    public string SceneName { get; set; } = string.Empty;

    public Dictionary<int, RoomObject> Objects { get; } = [];

    public bool IsFull => Players.Count >= MaxPlayers;

    /// <summary>Whether no more actor numbers can be handed out (each join uses a new one).</summary>
    public bool OutOfActors => nextActor > NetworkIdentity.MaxActor;

    public void Add(RelayPeer peer)
    {
        peer.Room = this;
        peer.Actor = nextActor++;
        Players.Add(peer);
        if (MasterActor == 0)
        {
            MasterActor = peer.Actor;
        }
    }

    /// <summary>Takes the peer out; if it was the master, the remaining player who joined first becomes master.</summary>
    public void Remove(RelayPeer peer)
    {
        Players.Remove(peer);
        if (peer.Actor == MasterActor)
        {
            MasterActor = Players.Count > 0 ? Players[0].Actor : 0;
        }

        peer.Room = null;
        peer.Actor = 0;
    }

    /// <summary>Whether a random join with these expectations may land here.</summary>
    public bool Matches(string gameVersion, int expectedMaxPlayers, IReadOnlyDictionary<string, PropertyValue> expected)
    {
        if (!IsOpen || !IsVisible || IsFull || OutOfActors || !string.Equals(GameVersion, gameVersion, StringComparison.Ordinal))
        {
            return false;
        }

        if (expectedMaxPlayers != 0 && expectedMaxPlayers != MaxPlayers)
        {
            return false;
        }

        foreach (var (key, value) in expected)
        {
            if (!LobbyKeys.Contains(key) || !Properties.TryGetValue(key, out var actual) || actual != value)
            {
                return false;
            }
        }

        return true;
    }
}
