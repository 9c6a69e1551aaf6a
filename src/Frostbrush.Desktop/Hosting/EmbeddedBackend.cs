using System.Runtime.InteropServices;
using Frostbrush.Backend;
using Frostbrush.Engine;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Http;
using Frostbrush.Services.Backend.Wire;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Desktop.Hosting;

/// <summary>
/// Gives the game its backend client, the platform sign-in and this profile's device identity on the world's
/// services. The backend is, in order: the one named by <c>FROSTBRUSH_BACKEND_URL</c>; the one another copy of
/// the game on this machine already runs (found through a small file in the game's shared data folder, trusted
/// only while the process that wrote it is alive); or a new one started here on loopback with its data in the
/// shared data folder, announced through that file. When none can be had, nothing is registered and the game
/// plays offline.
/// </summary>
internal sealed class EmbeddedBackend : IDisposable
{
    public const string AnnouncementFileName = "backend-endpoint.json";
    public const string PasswordVariable = "FROSTBRUSH_PLATFORM_PASSWORD";
    public const string DataFolderName = "backend";

    private readonly BackendServer? server;
    private readonly string? announcement;
    private readonly List<IDisposable> clients = [];

    private EmbeddedBackend(BackendServer? server, string? announcement, string origin)
    {
        this.server = server;
        this.announcement = announcement;
        Origin = origin;
    }

    /// <summary>Where the backend came from, for the log.</summary>
    public string Origin { get; }

    public bool RunsBackendHere => server is not null;

    /// <summary>Finds or starts the backend and registers the game's clients for it on <paramref name="world"/>.</summary>
    /// <param name="platformAccount">The platform account to sign in with when no remembered session works; null for none.</param>
    public static EmbeddedBackend Start(World world, UserDataDirectory userData, Func<string, string?> environment, string? platformAccount = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(userData);
        ArgumentNullException.ThrowIfNull(environment);
        var announcement = Path.Combine(userData.RootPath, AnnouncementFileName);
        BackendServer? server = null;
        Uri address;
        string origin;
        var configured = environment(BackendRoutes.UrlEnvironmentVariable);
        if (Uri.TryCreate(configured, UriKind.Absolute, out var named) && named.Scheme is "http" or "https")
        {
            address = named;
            // Only where it points: any user name or password written into the address stays out of the log.
            origin = $"{BackendRoutes.UrlEnvironmentVariable}={named.Scheme}://{named.Authority}{named.AbsolutePath}";
            announcement = null;
        }
        else
        {
            if (!string.IsNullOrEmpty(configured))
            {
                world.Log.LogWarning($"Backend: {BackendRoutes.UrlEnvironmentVariable}='{configured}' is not an http(s) address; using a local backend");
            }

            if (ReadLiveAnnouncement(announcement) is { } announced)
            {
                address = announced;
                origin = $"the backend of another window at {address}";
                announcement = null;
            }
            else if (TryStartHere(world, Path.Combine(userData.RootPath, DataFolderName), out server) is { } started)
            {
                address = started;
                origin = $"a backend started here on {address}";
                Announce(announcement, address);
            }
            else
            {
                world.Log.Log("Backend: none available; playing offline");
                return new EmbeddedBackend(null, null, "none");
            }
        }

        string deviceId;
        try
        {
            deviceId = DeviceIdentifierFile.LoadOrCreate(userData.GetFilePath(DeviceIdentifierFile.FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.LogError($"Backend: this profile's device identifier cannot be kept ({e.Message}); playing offline");
            // The backend started here still serves the other windows.
            return new EmbeddedBackend(server, announcement, origin);
        }

        var embedded = new EmbeddedBackend(server, announcement, origin);
        var backend = new HttpGameBackend(address, world.Dispatcher);
        var platform = new IdentityProviderSignIn(address, userData.GetFilePath(IdentityProviderSignIn.SessionFileName),
            Credentials(platformAccount, environment), world.Dispatcher, suggestedName: platformAccount);
        embedded.clients.Add(backend);
        embedded.clients.Add(platform);
        world.Services.Set<IGameBackend>(backend);
        world.Services.Set<IPlatformSignIn>(platform);
        world.Services.Set(new DeviceIdentity(
            deviceId,
            RuntimeInformation.OSDescription,
            "desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()));
        world.Log.Log($"Backend: using {origin}");
        return embedded;
    }

    public void Dispose()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        if (server is null)
        {
            return;
        }

#pragma warning disable RS0030 // The host's loop is synchronous on the window's thread: the embedded server starts before the first frame and stops after the last.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
        if (announcement is not null)
        {
            ServerAnnouncement.RemoveOwn<Announcement>(announcement);
        }
    }

    /// <summary>
    /// The platform account named at launch, with its password from <see cref="PasswordVariable"/>, for scripted
    /// runs. Nobody is ever asked for it while the game loads: without the variable the name only fills the
    /// account panel, where the player types the password. Never from the command line.
    /// </summary>
    private static Func<PlatformCredentials?> Credentials(string? account, Func<string, string?> environment)
    {
        var password = account is null ? null : environment(PasswordVariable);
        return string.IsNullOrEmpty(password) ? () => null : () => new PlatformCredentials(account!, password);
    }

    private static Uri? TryStartHere(World world, string dataFolder, out BackendServer? server)
    {
        try
        {
#pragma warning disable RS0030 // The host's loop is synchronous on the window's thread: the embedded server starts before the first frame and stops after the last.
            server = BackendServer.StartAsync(new BackendOptions
            {
                DataDirectory = dataFolder,
                Log = line => world.Dispatcher.Post(() => world.Log.Log("Backend server: " + line)),
            }).GetAwaiter().GetResult();
#pragma warning restore RS0030
            return server.BaseAddress;
        }
#pragma warning disable CA1031 // Whatever keeps the backend from starting here, the game still starts (offline).
        catch (Exception e)
#pragma warning restore CA1031
        {
            world.Log.LogError($"Backend: no backend could be started on this machine ({e.GetType().Name}: {e.Message}); set {BackendRoutes.UrlEnvironmentVariable} to use one elsewhere");
            server = null;
            return null;
        }
    }

    /// <summary>The announced backend, when the file is there and the process that wrote it still runs.</summary>
    internal static Uri? ReadLiveAnnouncement(string path) =>
        ServerAnnouncement.ReadLive<Announcement>(path) is { } found && Uri.TryCreate(found.Url, UriKind.Absolute, out var url) ? url : null;

    internal static void Announce(string path, Uri address) =>
        ServerAnnouncement.Write(path, (pid, started) => new Announcement(address.ToString(), pid, started));

    internal sealed record Announcement(string Url, int Pid, long StartedUtcTicks) : IServerAnnouncement;
}
