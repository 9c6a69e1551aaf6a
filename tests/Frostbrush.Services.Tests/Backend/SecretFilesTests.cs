/*
 * Runs the device identifier file and the platform sign-in against real files, the sign-in also
 * against a backend server started inside the test. Paths are built under one temporary folder;
 * xUnit constructs the class anew for each test, so the tests share no files, and Dispose removes
 * the folder. The sign-in test is a chain whose order matters: the first client leaves a session
 * file, the later one signs in from it and deletes it by signing out, and the last one starts
 * without it.
 */
using Frostbrush.Backend;
using Frostbrush.Engine;
using Frostbrush.Services.Backend;
using Frostbrush.Services.SignIn;
using static Frostbrush.Tests.Shared.DispatcherAwait;

namespace Frostbrush.Services.Tests.Backend;

public sealed class SecretFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("frostbrush-secrets-").FullName;

    [Fact]
    public void The_device_identifier_is_made_once_as_128_random_bits_readable_by_its_owner_only()
    {
        var path = Path.Combine(folder, "profile", DeviceIdentifierFile.FileName);

        var first = DeviceIdentifierFile.LoadOrCreate(path);
        var again = DeviceIdentifierFile.LoadOrCreate(path);
        // Neither parent directory exists yet, so LoadOrCreate has to make it; a second path gives
        // a different identifier, so the value is not derived from the machine.
        var elsewhere = DeviceIdentifierFile.LoadOrCreate(Path.Combine(folder, "other", DeviceIdentifierFile.FileName));

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, elsewhere);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        // The identifier must be the only file in its directory, so a temporary file left behind
        // by the write would fail here.
        Assert.Equal([DeviceIdentifierFile.FileName], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

        // A damaged file is replaced, not trusted.
        File.WriteAllText(path, "not hex");
        Assert.Matches("^[0-9a-f]{32}$", DeviceIdentifierFile.LoadOrCreate(path));
    }

    [Fact]
    public async Task The_platform_sign_in_remembers_its_session_token_and_never_the_password()
    {
        await using var server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = Path.Combine(folder, "backend"), PasswordIterations = 1_000 });
        var dispatcher = new MainThreadDispatcher();
        var sessionFile = Path.Combine(folder, IdentityProviderSignIn.SessionFileName);
        const string password = "a long secret password";

        using (var first = new IdentityProviderSignIn(server.BaseAddress, sessionFile, () => new PlatformCredentials("rinkrat", password), dispatcher))
        {
            Assert.True(Await<bool>(dispatcher, first.SignIn));
            Assert.Equal("rinkrat", first.UserName);
            Assert.NotNull(Await<string?>(dispatcher, first.RequestServerAuthCode));
        }

        var remembered = File.ReadAllText(sessionFile);
        Assert.DoesNotContain(password, remembered, StringComparison.Ordinal);
        Assert.DoesNotContain("rinkrat", remembered, StringComparison.Ordinal);

        // A later start signs in with the remembered session alone; without it and without credentials, it is a no.
        using var later = new IdentityProviderSignIn(server.BaseAddress, sessionFile, () => null, dispatcher);
        Assert.True(Await<bool>(dispatcher, later.SignIn));
        Assert.Equal("rinkrat", later.UserName);
        // Signing out must delete the file: the next sign-in then has neither a session nor
        // credentials, and the wrong password below cannot be masked by a remembered session.
        later.SignOut();
        Assert.False(File.Exists(sessionFile));
        Assert.False(Await<bool>(dispatcher, later.SignIn));
        Assert.Null(Await<string?>(dispatcher, later.RequestServerAuthCode));

        // A wrong password is a no as well.
        using var wrong = new IdentityProviderSignIn(server.BaseAddress, sessionFile, () => new PlatformCredentials("rinkrat", "not the password"), dispatcher);
        Assert.False(Await<bool>(dispatcher, wrong.SignIn));
    }

    public void Dispose()
    {
        // Pooled connections can keep the database file open after the server is disposed, and
        // Windows refuses to delete an open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
