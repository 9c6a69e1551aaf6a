/*
 * Checks how a game window gets its backend: the first one on a data folder runs it, a second one
 * finds it there, and an address in the environment replaces both. Each test passes its own
 * environment lookup and data folder, then reads the outcome from the services registered in the
 * `World`.
 */
using Frostbrush.Desktop.Hosting;
using Frostbrush.Engine;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Http;
using Frostbrush.Services.Backend.Wire;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Desktop.Tests;

public sealed class EmbeddedBackendTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's announcement or
    /// database.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "frostbrush-backend-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_first_window_starts_a_backend_and_a_second_profile_finds_it_with_its_own_device()
    {
        var first = new World();
        var second = new World();
        // The order matters: the first backend must be up and still running when the second window
        // looks for one.
        using var firstBackend = EmbeddedBackend.Start(first, Profile("first"), NoEnvironment);
        using var secondBackend = EmbeddedBackend.Start(second, Profile("second"), NoEnvironment);

        Assert.True(firstBackend.RunsBackendHere);
        Assert.False(secondBackend.RunsBackendHere);
        Assert.Contains("another window", secondBackend.Origin, StringComparison.Ordinal);
        var firstClient = Assert.IsType<HttpGameBackend>(first.Services.Get<IGameBackend>());
        Assert.Equal(firstClient.BaseAddress, Assert.IsType<HttpGameBackend>(second.Services.Get<IGameBackend>()).BaseAddress);
        Assert.IsType<IdentityProviderSignIn>(first.Services.Get<IPlatformSignIn>());
        // The backend is shared but the profiles are not, so each window must sign in as a device
        // of its own.
        Assert.NotEqual(first.Services.Get<DeviceIdentity>()!.DeviceId, second.Services.Get<DeviceIdentity>()!.DeviceId);
        Assert.True(File.Exists(Path.Combine(folder, "backend", "backend.db")));
    }

    [Fact]
    public void The_environment_names_the_backend_and_nothing_is_started()
    {
        var world = new World();
        using var backend = EmbeddedBackend.Start(world, Profile(null), name => name == BackendRoutes.UrlEnvironmentVariable ? "http://backend.example.org:8080/" : null);

        Assert.False(backend.RunsBackendHere);
        Assert.Equal(new Uri("http://backend.example.org:8080/"), Assert.IsType<HttpGameBackend>(world.Services.Get<IGameBackend>()).BaseAddress);
        // The missing announcement shows that no backend was offered to other windows either.
        Assert.False(File.Exists(Path.Combine(folder, EmbeddedBackend.AnnouncementFileName)));
    }

    public void Dispose()
    {
        // Runs after the test's `using` variables have ended the backends; the pooled SQLite
        // connections are closed before their file is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Profiles differ only in name. The override sends them all to the same folder, which is how
    /// the second window can find the first one's backend.
    /// </summary>
    private UserDataDirectory Profile(string? name) =>
        new(name, variable => variable == UserDataDirectory.OverrideVariable ? folder : null, isLinux: true, _ => "");

    private static string? NoEnvironment(string name) => null;
}
