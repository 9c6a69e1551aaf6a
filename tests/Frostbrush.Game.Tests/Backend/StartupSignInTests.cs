/*
 * Checks which account `StartupSignIn` ends up with, depending on whether a platform account is
 * available, can be linked or belongs to someone else, and what happens when the device sign-in
 * fails. `Start` adds the component and runs enough frames for the chain of answers to finish. The
 * tests then read the player's entity and the backend's recorded calls. Numbered auth codes from
 * `FakePlatform` show which request used which code.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Services.Backend;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Game.Tests.Backend;

public class StartupSignInTests : PlayerDataFixture
{
    private static readonly DeviceIdentity Device = new("0123456789abcdef0123456789abcdef", "Linux", "desktop");

    [Fact]
    public void The_device_signs_in_and_the_backends_time_starts_the_clock()
    {
        Start(new FakePlatform(World.Dispatcher) { IsAvailable = false });

        Assert.Equal(("device-" + Device.DeviceId, "title_player_account"), (Player.entityId, Player.entityType));
        // Equal to the backend's time even after several frames, so this field holds the time as
        // received and does not run on.
        Assert.Equal(Backend.Now, Player.serverTime);
        Assert.True(Sink.Contains("Logged in successfully!"));
        Assert.Empty(Backend.CallsOf(nameof(ScriptedBackend.LinkPlatformAccount)));
    }

    [Fact]
    public void A_signed_in_platform_account_is_linked_to_the_device_account()
    {
        Start(new FakePlatform(World.Dispatcher));

        Assert.Equal(["code-1"], Backend.CallsOf(nameof(ScriptedBackend.LinkPlatformAccount)).Select(c => c.Argument));
        Assert.Equal("device-" + Device.DeviceId, Player.entityId);
        // A successful link keeps the device account, so no platform sign-in follows.
        Assert.Empty(Backend.CallsOf(nameof(ScriptedBackend.SignInWithPlatformAccount)));
    }

    [Fact]
    public void A_platform_account_of_another_player_wins_and_this_device_moves_to_that_player()
    {
        Backend.FailNext(nameof(ScriptedBackend.LinkPlatformAccount), new BackendError(BackendErrorKind.Refused, "platform_account_linked_elsewhere", "taken"));

        Start(new FakePlatform(World.Dispatcher));

        // The first code was spent by the failed link: the sign-in uses a fresh one.
        Assert.Equal(["code-2"], Backend.CallsOf(nameof(ScriptedBackend.SignInWithPlatformAccount)).Select(c => c.Argument));
        Assert.Equal("platform-code-2", Player.entityId);
        // The device is linked to the platform player's account.
        Assert.Equal([Device], Backend.CallsOf(nameof(ScriptedBackend.LinkDevice)).Select(c => c.Argument));
    }

    [Fact]
    public void A_failed_device_sign_in_leaves_the_run_offline()
    {
        Backend.FailNext(nameof(ScriptedBackend.SignInWithDevice), ScriptedBackend.Timeout);

        Start(new FakePlatform(World.Dispatcher));

        Assert.True(Player.isPlayingOffline);
        Assert.True(Sink.Contains("Logging Failed!: " + ScriptedBackend.Timeout.Report));
        // The chain stops at the failed sign-in: not even the time is requested.
        Assert.Empty(Backend.CallsOf(nameof(ScriptedBackend.GetServerTime)));
    }

    /// <summary>
    /// Failures must be queued before this call, since it runs the whole sign-in. Each answer
    /// arrives on a later frame, and twelve frames leave room for the longest chain here: link,
    /// fresh code, platform sign-in and device link.
    /// </summary>
    private void Start(IPlatformSignIn platform)
    {
        World.CreateObject("Sign-in").AddComponent<StartupSignIn>(s => (s.playfabData, s.device, s.backend, s.platformSignIn) = (Player, Device, Backend, platform));
        for (var i = 0; i < 12; i++)
        {
            Frame();
        }
    }

    private sealed class FakePlatform(MainThreadDispatcher dispatcher) : IPlatformSignIn
    {
        /// <summary>
        /// Counts the codes handed out, so a code used twice would be visible in the recorded
        /// arguments.
        /// </summary>
        private int codes;

        public bool IsAvailable { get; init; } = true;

        public bool IsSignedIn { get; private set; }

        public string? UserName => IsSignedIn ? "skater" : null;

        /// <summary>
        /// The assignment doubles as the argument: `IsSignedIn` turns true when the posted action
        /// runs, just before the callback receives true.
        /// </summary>
        public void SignIn(Action<bool> onResult) => dispatcher.Post(() => onResult(IsSignedIn = true));

        public void RequestServerAuthCode(Action<string?> onResult)
        {
            // Numbered at the request, not at delivery: the first is "code-1", the next "code-2".
            var code = "code-" + ++codes;
            dispatcher.Post(() => onResult(code));
        }
    }
}
