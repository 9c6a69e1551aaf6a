namespace Frostbrush.Relay.Protocol;

/// <summary>What a message is; the second byte of every message. Client-to-relay and relay-to-client share one list.</summary>
public enum MessageType : byte
{
    // Client to relay.
    JoinLobby = 1,
    SetPlayerProperties = 2,
    JoinRandomRoom = 3,
    JoinRandomOrCreateRoom = 4,
    CreateRoom = 5,
    JoinRoom = 6,
    LeaveRoom = 7,
    SetRoomProperties = 8,
    SetRoomFlags = 9,
    LoadScene = 10,
    CreateObject = 11,
    DestroyAllObjects = 12,
    Call = 13,
    Poses = 14,
    ClockPing = 15,

    /// <summary>Outside any connection: asks for a connection token (padded so the answer is never larger).</summary>
    TokenRequest = 16,

    /// <summary>The first message on a new connection: the client got the relay's accept and is there.</summary>
    ConfirmConnection = 17,

    // Relay to client.
    JoinedLobby = 64,
    JoinedRoom = 65,
    Refused = 66,
    PlayerEntered = 67,
    PlayerLeft = 68,
    PlayerPropertiesChanged = 69,
    RoomPropertiesChanged = 70,
    RoomFlagsChanged = 71,
    SceneLoadRequested = 72,
    ObjectCreated = 73,
    ObjectsDestroyed = 74,
    CallReceived = 75,
    PosesReceived = 76,
    ClockPong = 77,
    LeftRoom = 78,

    /// <summary>Outside any connection: the token that a connection request from the same address must carry.</summary>
    TokenAnswer = 79,
}
