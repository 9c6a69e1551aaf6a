using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Http;

/// <summary>
/// What every request goes through: one log line (method, path, status, time; never a header, a query or a
/// body, so no token, device identifier, password or code), and an error report for every failure.
/// </summary>
internal static class HttpPipeline
{
    public static IApplicationBuilder UseBackendPipeline(this IApplicationBuilder app, BackendOptions options) =>
        app.Use(async (context, next) =>
        {
            var clock = Stopwatch.StartNew();
            try
            {
                await next(context).ConfigureAwait(false);
                if (!context.Response.HasStarted && context.Response.StatusCode is StatusCodes.Status404NotFound or StatusCodes.Status405MethodNotAllowed)
                {
                    await WriteError(context, new ApiRefusal(context.Response.StatusCode, BackendErrorCodes.NotFound, "There is no such route.")).ConfigureAwait(false);
                }
            }
            catch (ApiRefusal refusal)
            {
                await WriteError(context, refusal).ConfigureAwait(false);
            }
            catch (BadHttpRequestException e)
            {
                await WriteError(context, e.StatusCode == StatusCodes.Status413PayloadTooLarge
                    ? new ApiRefusal(e.StatusCode, BackendErrorCodes.BodyTooLarge, "The request body is too large.")
                    : new ApiRefusal(e.StatusCode, BackendErrorCodes.MalformedBody, "The request could not be read.")).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // Any other failure is the server's: answered as such, the process goes on.
            catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
#pragma warning restore CA1031
            {
                options.Log?.Invoke($"error {context.Request.Method} {context.Request.Path}: {e.GetType().Name}: {e.Message}");
                await WriteError(context, new ApiRefusal(StatusCodes.Status500InternalServerError, BackendErrorCodes.Internal, "The server failed; try again later.")).ConfigureAwait(false);
            }

            options.Log?.Invoke(string.Create(CultureInfo.InvariantCulture,
                $"{context.Request.Method} {context.Request.Path} {context.Response.StatusCode} {clock.Elapsed.TotalMilliseconds:F1} ms"));
        });

    private static Task WriteError(HttpContext context, ApiRefusal refusal)
    {
        if (context.Response.HasStarted)
        {
            return Task.CompletedTask;
        }

        context.Response.Clear();
        if (refusal.RetryAfter is { } retry)
        {
            context.Response.Headers.RetryAfter = Math.Max(1, (long)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        }

        return Json(refusal.ToBody(), refusal.Status).ExecuteAsync(context);
    }

    /// <summary>
    /// Reads a JSON body with the one strict reader every route uses (<see cref="RequestJson"/>); anything that
    /// does not parse to the request's shape is refused as malformed.
    /// </summary>
    public static async Task<T> ReadBody<T>(this HttpRequest request)
    {
        try
        {
            return await JsonSerializer.DeserializeAsync<T>(request.Body, RequestJson.Options, request.HttpContext.RequestAborted).ConfigureAwait(false)
                ?? throw ApiRefusal.BadRequest(BackendErrorCodes.MalformedBody, "The body is empty.");
        }
        catch (JsonException e) when (e.InnerException is InvalidOperationException inner && inner.Message.Contains("UTF-16", StringComparison.Ordinal))
        {
            // A property name with an escaped lone surrogate, met while looking for duplicate keys.
            throw RequestJson.IllFormed();
        }
        catch (JsonException e)
        {
            throw ApiRefusal.BadRequest(BackendErrorCodes.MalformedBody, "The body is not JSON of this request's shape" + (e.Path is { } path ? $" (at {path})." : "."));
        }
    }

    /// <summary>A typed JSON answer, serialized whole before its status is sent.</summary>
    public static SerializedJson<T> Json<T>(T body, int status = StatusCodes.Status200OK) => new(body, status);

    /// <summary>The bearer token of the request, or a refusal when there is none. The scheme's name is case-insensitive, as HTTP has it.</summary>
    public static string BearerToken(this HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString().AsSpan().Trim();
        const string scheme = "Bearer";
        if (header.Length > scheme.Length + 1 && header[..scheme.Length].Equals(scheme, StringComparison.OrdinalIgnoreCase) && header[scheme.Length] == ' ')
        {
            var token = header[(scheme.Length + 1)..].TrimStart(' ');
            if (!token.IsEmpty)
            {
                return token.ToString();
            }
        }

        throw new ApiRefusal(StatusCodes.Status401Unauthorized, BackendErrorCodes.SessionInvalid, "This request needs a session (Authorization: Bearer).");
    }
}
