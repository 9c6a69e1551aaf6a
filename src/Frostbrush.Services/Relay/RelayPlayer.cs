namespace Frostbrush.Services.Relay;

/// <summary>A player in the current room: actor number, nickname and the properties it published. Main thread only.</summary>
public sealed class RelayPlayer(int actor, string nickname, Dictionary<string, string> properties)
{
    public int Actor { get; } = actor;

    public string Nickname { get; } = nickname;

    public IReadOnlyDictionary<string, string> Properties => properties;

    internal void Apply(IReadOnlyDictionary<string, string> changes)
    {
        foreach (var (key, value) in changes)
        {
            properties[key] = value;
        }
    }
}
