using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Http;

/// <summary>
/// A request the backend refuses, with its HTTP status, a stable code and a message. Thrown inside a write, it
/// also rolls the write back, so a refused request leaves nothing behind.
/// </summary>
internal sealed class ApiRefusal(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;

    public string Code { get; } = code;

    /// <summary>When set, the answer carries a Retry-After header of this many seconds (rounded up).</summary>
    public TimeSpan? RetryAfter { get; init; }

    public static ApiRefusal BadRequest(string code, string message) => new(StatusCodes.Status400BadRequest, code, message);

    public static ApiRefusal Conflict(string code, string message) => new(StatusCodes.Status409Conflict, code, message);

    public static ApiRefusal NotFound(string code, string message) => new(StatusCodes.Status404NotFound, code, message);

    public static ApiRefusal Invalid(string message) => BadRequest(BackendErrorCodes.InvalidArgument, message);

    public ErrorResponse ToBody() => new(new ErrorBody(Code, Message));
}
