using Frostbrush.Engine;
using Frostbrush.Services.Backend;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Services.Tests;

public class UnconfiguredServicesTests
{
    [Fact]
    public void Without_a_backend_every_request_fails_as_unavailable_on_the_next_drain()
    {
        var dispatcher = new MainThreadDispatcher();
        var backend = new UnreachableBackend(dispatcher);
        var errors = new List<BackendError>();
        var entity = new EntityKey("e", "t");

        backend.GetServerTime(_ => Assert.Fail("no time without a backend"), errors.Add);
        backend.AddCurrency(new CurrencyChange(CurrencyCodes.Coins, 5, "id"), _ => Assert.Fail("no coins without a backend"), errors.Add);
        backend.SetObjects(entity, [], () => Assert.Fail("nothing stored without a backend"), errors.Add);
        // Still empty here, because a request must not call back before it returns; the drain
        // below delivers one error for each of the three requests.
        Assert.Empty(errors);

        dispatcher.Drain(new DebugLog());
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.False(e.IsRefusal));
    }

    [Fact]
    public void Without_a_platform_account_nobody_is_signed_in()
    {
        var dispatcher = new MainThreadDispatcher();
        var signIn = new NoPlatformSignIn(dispatcher);
        // Starts as null so that a callback that never ran differs from an answer of false.
        bool? signedIn = null;
        signIn.SignIn(result => signedIn = result);
        dispatcher.Drain(new DebugLog());

        Assert.Equal((false, false, null, false), (signIn.IsAvailable, signIn.IsSignedIn, signIn.UserName, signedIn));
    }
}
