/*
 * Holds the room's flags, properties and player list, which code in this assembly updates through
 * internal members while code outside it only reads them. Property changes merge key by key, and
 * the player list stays sorted by actor number as players come and go.
 */
using Frostbrush.Relay.Protocol;

namespace Frostbrush.Services.Relay;

/// <summary>The room the local player is in, as this client last heard of it. Main thread only.</summary>
public sealed class RelayRoom
{
    private readonly Dictionary<string, PropertyValue> properties;
    private readonly SortedList<int, RelayPlayer> players = [];

    internal RelayRoom(string name, int maxPlayers, bool isOpen, bool isVisible, Dictionary<string, PropertyValue> properties, IReadOnlyCollection<string> lobbyKeys)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        // The dictionary is kept, not copied, so Apply writes into the instance the caller passed
        // in.
        this.properties = properties;
        LobbyKeys = lobbyKeys;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; internal set; }

    public bool IsVisible { get; internal set; }

    public int MasterActor { get; internal set; }

    public IReadOnlyDictionary<string, PropertyValue> Properties => properties;

    public IReadOnlyCollection<string> LobbyKeys { get; }

    /// <summary>The players by actor number, lowest first.</summary>
    public IList<RelayPlayer> Players => players.Values;

    public int PlayerCount => players.Count;

    public RelayPlayer? Player(int actor) => players.GetValueOrDefault(actor);

    /// <summary>
    /// Adding an actor number that is already present replaces that player instead of throwing.
    /// </summary>
    internal void Add(RelayPlayer player) => players[player.Actor] = player;

    /// <summary>
    /// Returns the player that left, or null when the actor was not in the room.
    /// </summary>
    internal RelayPlayer? Remove(int actor) => players.Remove(actor, out var player) ? player : null;

    internal void Apply(IReadOnlyDictionary<string, PropertyValue> changes)
    {
        foreach (var (key, value) in changes)
        {
            // Keys missing from the changes keep their values; nothing is removed here.
            properties[key] = value;
        }
    }
}
