using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Security;

/// <summary>
/// How identity sign-ins are limited. Every attempt is counted before its password is checked, so a burst of
/// parallel guesses cannot pass the limit while the slow hashes run. Three counts of attempts, each in the same window:
/// <list type="bullet">
/// <item>one account name from one client address: past its limit that address is refused for that name;</item>
/// <item>one client address over all names: past its limit that address is refused for every name;</item>
/// <item>one account name from anywhere: never refused, only slowed down, with a delay that doubles with each
/// attempt past a threshold, so the owner's right password from their own address still gets in while someone
/// elsewhere guesses the name.</item>
/// </list>
/// An attempt counts as a failure until its password proves right: then its name-and-address count starts again
/// and the address and the name get the attempt back, so people signing in rightly never slow each other down.
/// </summary>
internal sealed class SignInThrottle(BackendOptions options)
{
    private readonly AttemptLimiter attempts = new(options.FailureWindow, options.Clock);

    /// <summary>
    /// Takes an attempt for <paramref name="nameKey"/> from <paramref name="address"/> and answers how long to
    /// wait before checking its password.
    /// </summary>
    /// <exception cref="ApiRefusal">429 with a retry-after when the address is past a limit.</exception>
    public TimeSpan Begin(string nameKey, string address)
    {
        var wait = attempts.TryTake(
            (PairKey(nameKey, address), options.MaxSignInFailures),
            ("address:" + address, options.MaxSignInFailuresPerAddress),
            ("name:" + nameKey, int.MaxValue));
        if (wait > TimeSpan.Zero)
        {
            throw new ApiRefusal(StatusCodes.Status429TooManyRequests, BackendErrorCodes.TooManyAttempts, "Too many failed sign-ins from here; wait a few minutes.")
            {
                RetryAfter = wait,
            };
        }

        var past = attempts.Count("name:" + nameKey) - options.SignInSlowdownAfter;
        if (past <= 0)
        {
            return TimeSpan.Zero;
        }

        var delay = options.SignInSlowdownStep * Math.Pow(2, Math.Min(past - 1, 20));
        return delay < options.SignInSlowdownMax ? delay : options.SignInSlowdownMax;
    }

    /// <summary>The password was right: this address's count for the name starts again, and the others get the attempt back.</summary>
    public void Succeeded(string nameKey, string address)
    {
        attempts.Clear(PairKey(nameKey, address));
        attempts.GiveBack("address:" + address);
        attempts.GiveBack("name:" + nameKey);
    }

    private static string PairKey(string nameKey, string address) => "pair:" + address + "|" + nameKey;
}
