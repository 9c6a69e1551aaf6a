using Frostbrush.Relay.Protocol;

namespace Frostbrush.Relay.Rooms;

/// <summary>
/// The lobby: every room by name (names are unique across game versions, so a peer of another version is told
/// why it cannot join), and random matching oldest room first, so waiting players are served in turn.
/// </summary>
internal sealed class RoomDirectory
{
    private readonly Dictionary<string, Room> byName = new(StringComparer.Ordinal);
    private readonly List<Room> inCreationOrder = [];

    public int Count => byName.Count;

    public Room? Find(string name) => byName.GetValueOrDefault(name);

    public bool TryAdd(Room room)
    {
        if (!byName.TryAdd(room.Name, room))
        {
            return false;
        }

        inCreationOrder.Add(room);
        return true;
    }

    public void Remove(Room room)
    {
        if (byName.Remove(room.Name))
        {
            inCreationOrder.Remove(room);
        }
    }

    public Room? FindRandom(string gameVersion, int expectedMaxPlayers, IReadOnlyDictionary<string, PropertyValue> expected)
    {
        foreach (var room in inCreationOrder)
        {
            if (room.Matches(gameVersion, expectedMaxPlayers, expected))
            {
                return room;
            }
        }

        return null;
    }

    public int CountFor(string gameVersion) => inCreationOrder.Count(r => string.Equals(r.GameVersion, gameVersion, StringComparison.Ordinal));
}
