using System.Text.Json;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Http;

/// <summary>
/// A JSON answer serialized whole before anything is sent: a body that cannot be written fails inside the
/// handler, where it becomes a 500 before the headers go, never a 200 cut off halfway.
/// </summary>
internal sealed class SerializedJson : IResult
{
    private readonly byte[] body;
    private readonly int status;

    private SerializedJson(byte[] body, int status)
    {
        this.body = body;
        this.status = status;
    }

    public static SerializedJson Of<T>(T value, int status = StatusCodes.Status200OK) =>
        new(JsonSerializer.SerializeToUtf8Bytes(value, BackendJson.Options), status);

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
