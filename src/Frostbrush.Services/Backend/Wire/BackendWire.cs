using System.Text.Json;

namespace Frostbrush.Services.Backend.Wire;

// The JSON bodies of the game backend's routes, shared by the server and the game's HTTP client.
// Property names travel in camelCase; times are UTC with the "Z" marker.

public sealed record DeviceSignInRequest(string DeviceId, string? OperatingSystem = null, string? Model = null, bool CreateAccount = false);

public sealed record PlatformSignInRequest(string TitleId, string ServerAuthCode, bool CreateAccount = false);

public sealed record SignInResponse(string EntityId, string EntityType, string SessionToken, DateTime SessionExpires, bool NewlyCreated);

public sealed record LinkPlatformRequest(string ServerAuthCode, bool ForceLink = false);

public sealed record LinkDeviceRequest(string DeviceId, string? OperatingSystem = null, string? Model = null, bool ForceLink = false);

public sealed record TimeResponse(DateTime Time);

public sealed record CombinedInfoResponse(Dictionary<string, int> Balances, DateTime AccountCreated, string? DisplayName = null);

public sealed record ObjectsResponse(Dictionary<string, JsonElement> Objects);

public sealed record ObjectWrite(string Name, JsonElement Data);

public sealed record SetObjectsRequest(List<ObjectWrite> Objects);

public sealed record CurrencyRequest(string Currency, long Amount, string RequestId);

public sealed record CurrencyResponse(int Balance, bool AlreadyApplied);

public sealed record DisplayNameRequest(string DisplayName);

public sealed record DisplayNameResponse(string DisplayName);

public sealed record StatisticValue(string Name, long Value);

public sealed record StatisticsRequest(List<StatisticValue> Statistics);

public sealed record LeaderboardRow(string EntityId, string? DisplayName, int Position, int Value, Dictionary<string, int>? ProfileStatistics = null);

public sealed record LeaderboardResponse(List<LeaderboardRow> Entries, int Version, DateTime NextReset);

public sealed record ErrorBody(string Code, string Message);

public sealed record ErrorResponse(ErrorBody Error);

public sealed record IdentityCredentials(string Name, string Password);

public sealed record IdentitySessionResponse(string Name, string Token, DateTime Expires);

public sealed record IdentityMeResponse(string Name);

public sealed record AuthCodeRequest(string TitleId);

public sealed record AuthCodeResponse(string Code, DateTime Expires);

/// <summary>The one way both sides read and write the bodies.</summary>
public static class BackendJson
{
    /// <summary>Web defaults (camelCase); a missing or null field that is not optional makes the body malformed.</summary>
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        // Bodies are JSON for programs, never pasted into a page: messages keep their apostrophes readable.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
