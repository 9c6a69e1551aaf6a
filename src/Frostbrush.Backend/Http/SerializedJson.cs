using System.Text.Json;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Http;

/// <summary>
/// A typed JSON answer serialized whole before anything is sent: a body that cannot be written fails inside the
/// handler, where it becomes a 500 before the headers go, never a 200 cut off halfway.
/// </summary>
internal sealed class SerializedJson<T>(T value, int status = StatusCodes.Status200OK) : IResult, IStatusCodeHttpResult, IValueHttpResult<T>
{
    private readonly byte[] body = JsonSerializer.SerializeToUtf8Bytes(value, BackendJson.Options);

    public int StatusCode => status;

    int? IStatusCodeHttpResult.StatusCode => status;

    public T Value => value;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        ArgumentNullException.ThrowIfNull(httpContext);
        var response = httpContext.Response;
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, httpContext.RequestAborted).AsTask();
    }
}
