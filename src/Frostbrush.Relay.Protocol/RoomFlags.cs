namespace Frostbrush.Relay.Protocol;

/// <summary>Which of a room's flags a request changes, and to what; one byte on the wire.</summary>
[Flags]
public enum RoomFlags : byte
{
    None = 0,
    SetOpen = 1,
    Open = 2,
    SetVisible = 4,
    Visible = 8,
}
