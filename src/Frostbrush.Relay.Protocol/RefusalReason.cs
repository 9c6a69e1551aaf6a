namespace Frostbrush.Relay.Protocol;

/// <summary>Why the relay turned a request down. The connection stays open.</summary>
public enum RefusalReason : byte
{
    NoRoomMatched = 1,
    NameTaken = 2,
    NoSuchRoom = 3,
    RoomFull = 4,
    RoomClosed = 5,
    GameVersionMismatch = 6,
    AlreadyInRoom = 7,
    NotInRoom = 8,
    NotMaster = 9,
    NotOwner = 10,
    UnknownObject = 11,
    InvalidIdentity = 12,
    TooManyRooms = 13,
    TooManyObjects = 14,
    TooManyProperties = 15,
    InvalidOptions = 16,
}
