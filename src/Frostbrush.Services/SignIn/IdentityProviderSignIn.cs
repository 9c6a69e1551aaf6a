using Frostbrush.Engine;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Services.SignIn;

/// <summary>Name and password for a platform sign-in.</summary>
public sealed record PlatformCredentials(string Name, string Password);

/// <summary>
/// The platform sign-in against the backend's identity provider. It remembers its platform session (the token
/// alone, in a file of the profile's data folder), so a later start signs in without asking. The start-up's
/// sign-in never asks anyone: a remembered session works or the answer is "not signed in" (or, for scripted runs,
/// it uses credentials the host was given without a prompt). The player signs in from the account panel with
/// <see cref="SignInWithPassword"/>, registering the name on first use. The password is never stored or logged.
/// Answers are posted to the main-thread dispatcher.
/// </summary>
public sealed class IdentityProviderSignIn : IPlatformAccountSignIn, IDisposable
{
    private readonly HttpClient http;
    private readonly MainThreadDispatcher dispatcher;
    private readonly string sessionFile;
    private readonly Func<PlatformCredentials?> credentials;
    private readonly string titleId;
    private readonly TimeSpan timeout;
    private volatile string? token;
    private volatile string? userName;
    private volatile string? suggestedName;

    /// <param name="baseAddress">The backend hosting the identity provider.</param>
    /// <param name="sessionFile">Where the platform session token is remembered.</param>
    /// <param name="credentials">Name and password to sign in with when no remembered session works, known without asking anyone; null answers for none.</param>
    /// <param name="suggestedName">The platform account named at launch, for the panel's name field.</param>
    public IdentityProviderSignIn(Uri baseAddress, string sessionFile, Func<PlatformCredentials?> credentials, MainThreadDispatcher dispatcher, string titleId = BackendTitle.Id, TimeSpan? timeout = null, HttpMessageHandler? handler = null, string? suggestedName = null)
    {
        this.suggestedName = suggestedName;
        ArgumentNullException.ThrowIfNull(baseAddress);
        this.sessionFile = sessionFile ?? throw new ArgumentNullException(nameof(sessionFile));
        this.credentials = credentials ?? throw new ArgumentNullException(nameof(credentials));
        this.dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        this.titleId = titleId;
        this.timeout = timeout ?? TimeSpan.FromSeconds(10);
        http = new HttpClient(handler ?? new SocketsHttpHandler()) { BaseAddress = baseAddress, Timeout = Timeout.InfiniteTimeSpan };
    }

    public const string SessionFileName = "platform-session";

    /// <summary>The identity provider is part of the game's own backend, so it is there wherever the backend is.</summary>
    public bool IsAvailable => true;

    public bool IsSignedIn => token is not null;

    public string? UserName => userName;

    public string? SuggestedName => userName ?? suggestedName;

    public void SignInWithPassword(string name, string password, Action<string?> onResult)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(onResult);
        var given = new PlatformCredentials(name.Trim(), password);
        _ = Answer<string?>(async ct =>
        {
            try
            {
                await SignInWith(given, ct).ConfigureAwait(false);
                return null;
            }
            catch (BackendFailure failure)
            {
                return failure.Error.Message;
            }
        }, onResult, "The sign-in service cannot be reached.");
    }

    public void SignIn(Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        _ = Answer(SignInAsync, onResult, false);
    }

    public void RequestServerAuthCode(Action<string?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        _ = Answer(async ct =>
        {
            if (token is not { } current)
            {
                return null;
            }

            return (await HttpCalls.Send<AuthCodeResponse>(http, HttpMethod.Post, BackendRoutes.IdentityCodes, new AuthCodeRequest(titleId), current, ct).ConfigureAwait(false)).Code;
        }, onResult, null);
    }

    /// <summary>Forgets the remembered session (this process and the file).</summary>
    public void SignOut()
    {
        suggestedName = userName ?? suggestedName;
        token = null;
        userName = null;
        SecretFile.Delete(sessionFile);
    }

    public void Dispose() => http.Dispose();

    private async Task<bool> SignInAsync(CancellationToken ct)
    {
        if (SecretFile.Read(sessionFile) is { Length: > 0 } remembered)
        {
            try
            {
                var me = await HttpCalls.Send<IdentityMeResponse>(http, HttpMethod.Get, BackendRoutes.IdentityMe, null, remembered, ct).ConfigureAwait(false);
                (token, userName) = (remembered, me.Name);
                return true;
            }
            catch (BackendFailure failure) when (failure.Error.IsRefusal)
            {
                SecretFile.Delete(sessionFile);
            }
        }

        if (credentials() is not { } given)
        {
            return false;
        }

        await SignInWith(given, ct).ConfigureAwait(false);
        return true;
    }

    private async Task SignInWith(PlatformCredentials given, CancellationToken ct)
    {
        IdentitySessionResponse session;
        try
        {
            session = await HttpCalls.Send<IdentitySessionResponse>(http, HttpMethod.Post, BackendRoutes.IdentityAccounts, new IdentityCredentials(given.Name, given.Password), null, ct).ConfigureAwait(false);
        }
        catch (BackendFailure failure) when (failure.Error.Code == BackendErrorCodes.NameTaken)
        {
            session = await HttpCalls.Send<IdentitySessionResponse>(http, HttpMethod.Post, BackendRoutes.IdentitySessions, new IdentityCredentials(given.Name, given.Password), null, ct).ConfigureAwait(false);
        }

        SecretFile.Write(sessionFile, session.Token);
        (token, userName) = (session.Token, session.Name);
    }

    private async Task Answer<T>(Func<CancellationToken, Task<T>> work, Action<T> onResult, T onFailure)
    {
        await Task.Yield();
        T result;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            result = await work(cancel.Token).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A failed platform sign-in is a "no", whatever the reason.
        catch (Exception)
#pragma warning restore CA1031
        {
            result = onFailure;
        }

        dispatcher.Post(() => onResult(result));
    }
}
