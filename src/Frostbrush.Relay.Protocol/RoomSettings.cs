namespace Frostbrush.Relay.Protocol;

/// <summary>
/// What a room is created with: its name (empty lets the relay pick one), player limit, whether it is open to
/// joins and listed for random joins, its first properties and which of them random joins may filter on.
/// </summary>
public sealed record RoomSettings(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, PropertyValue> Properties,
    IReadOnlyCollection<string> LobbyKeys)
{
    public static RoomSettings Named(string name, int maxPlayers, IReadOnlyDictionary<string, PropertyValue>? properties = null, params string[] lobbyKeys) =>
        new(name, maxPlayers, true, true, properties ?? new Dictionary<string, PropertyValue>(), lobbyKeys);

    public void Write(WireWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (MaxPlayers is < 1 or > byte.MaxValue)
        {
            throw new ArgumentException($"A room holds 1 to {byte.MaxValue} players, not {MaxPlayers}.");
        }

        writer.WriteText(Name, WireLimits.MaxNameBytes);
        writer.WriteByte((byte)MaxPlayers);
        writer.WriteBool(IsOpen);
        writer.WriteBool(IsVisible);
        PropertyCodec.WriteTable(writer, Properties);
        PropertyCodec.WriteKeys(writer, LobbyKeys);
    }

    public static RoomSettings Read(ref WireReader reader) => new(
        reader.ReadText(WireLimits.MaxNameBytes),
        reader.ReadByte(),
        reader.ReadBool(),
        reader.ReadBool(),
        PropertyCodec.ReadTable(ref reader),
        PropertyCodec.ReadKeys(ref reader));
}
