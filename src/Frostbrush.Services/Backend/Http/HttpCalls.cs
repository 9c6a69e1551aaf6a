using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Services.Backend.Http;

/// <summary>A backend answer that is an error, carried out of the request code as its <see cref="BackendError"/>.</summary>
internal sealed class BackendFailure(BackendError error) : Exception(error.Report)
{
    public BackendError Error { get; } = error;
}

/// <summary>One JSON request and its answer, with the error body of a failure read into a <see cref="BackendError"/>.</summary>
internal static class HttpCalls
{
    public static readonly BackendError NotSignedIn = new(BackendErrorKind.Refused, "not_signed_in", "Sign in before this request.");

    public static async Task<T> Send<T>(HttpClient http, HttpMethod method, string path, object? body, string? bearer, CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = JsonContent.Create(body, body.GetType(), options: BackendJson.Options);
        }

        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }

        using var response = await http.SendAsync(request, cancellation).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new BackendFailure(ReadError(response.StatusCode, text));
        }

        if (typeof(T) == typeof(NoContent))
        {
            return default!;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, BackendJson.Options) ?? throw new JsonException("empty answer");
        }
        catch (JsonException e)
        {
            throw new BackendFailure(new BackendError(BackendErrorKind.Unavailable, "bad_answer", "The backend's answer could not be read: " + e.Message));
        }
    }

    /// <summary>The error of a failed request. The server's failures (5xx) may have been applied or not: unavailable.</summary>
    private static BackendError ReadError(HttpStatusCode status, string text)
    {
        var kind = (int)status >= 500 ? BackendErrorKind.Unavailable : BackendErrorKind.Refused;
        try
        {
            if (JsonSerializer.Deserialize<ErrorResponse>(text, BackendJson.Options)?.Error is { } error)
            {
                return new BackendError(kind, error.Code, error.Message);
            }
        }
        catch (JsonException)
        {
            // Not the backend's error body (a proxy's page, say): reported by its status below.
        }

        return new BackendError(kind, $"http_{(int)status}", $"The backend answered {(int)status} {status}.");
    }

    /// <summary>Turns whatever went wrong in a request into its error; nothing escapes to the caller.</summary>
    public static BackendError ErrorOf(Exception e, bool timedOut) => e switch
    {
        BackendFailure failure => failure.Error,
        OperationCanceledException when timedOut => new BackendError(BackendErrorKind.Unavailable, "timeout", "The backend did not answer in time."),
        HttpRequestException request => new BackendError(BackendErrorKind.Unavailable, "unreachable", "The backend cannot be reached: " + request.Message),
        _ => new BackendError(BackendErrorKind.Unavailable, "client_error", e.GetType().Name + ": " + e.Message),
    };

    /// <summary>Marks a request whose success has no body.</summary>
    public sealed record NoContent;
}
