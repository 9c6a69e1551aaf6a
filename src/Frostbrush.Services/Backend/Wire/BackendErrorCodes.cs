/*
 * Names the text values that travel as the code in an error answer, so both ends compare against
 * the same constants. The values are the contract: renaming a constant changes nothing on the
 * wire, while changing its text does. Being const, they are copied into each assembly that uses
 * them, which must be rebuilt after a change.
 */
namespace Frostbrush.Services.Backend.Wire;

/// <summary>The stable codes of the backend's error answers. Programs branch on these; the message is for people.</summary>
public static class BackendErrorCodes
{
    public const string MalformedBody = "malformed_body";
    public const string BodyTooLarge = "body_too_large";
    public const string InvalidArgument = "invalid_argument";
    public const string NotFound = "not_found";
    public const string SessionInvalid = "session_invalid";
    public const string NotYourEntity = "not_your_entity";
    public const string AccountNotFound = "account_not_found";
    public const string DeviceLinkedElsewhere = "device_linked_elsewhere";
    public const string PlatformAccountLinkedElsewhere = "platform_account_linked_elsewhere";
    public const string AccountAlreadyLinked = "account_already_linked";
    public const string AuthCodeInvalid = "auth_code_invalid";
    public const string UnknownTitle = "unknown_title";
    public const string ObjectTooLarge = "object_too_large";
    public const string TooManyObjects = "too_many_objects";
    public const string UnknownCurrency = "unknown_currency";
    public const string AmountNotPositive = "amount_not_positive";
    public const string AmountTooLarge = "amount_too_large";
    public const string InsufficientFunds = "insufficient_funds";
    /// <summary>
    /// Twenty requests of 100,000 coins each fit the per-request bound in CurrencyLimits, yet
    /// together use up the day's 2,000,000.
    /// </summary>
    public const string DailyLimitReached = "daily_limit_reached";
    public const string BalanceLimitReached = "balance_limit_reached";
    /// <summary>
    /// An id already applied also has a non-error answer, AlreadyApplied in CurrencyResponse.
    /// </summary>
    public const string RequestIdReused = "request_id_reused";
    public const string NameInvalid = "name_invalid";
    public const string NameTaken = "name_taken";
    public const string UnknownStatistic = "unknown_statistic";
    public const string StatisticValueRefused = "statistic_value_refused";
    public const string VersionNotFound = "version_not_found";
    public const string InvalidCredentials = "invalid_credentials";
    public const string TooManyAttempts = "too_many_attempts";
    public const string PasswordTooWeak = "password_too_weak";
    /// <summary>
    /// The only value here that is not its constant's name in snake case.
    /// </summary>
    public const string Internal = "internal_error";
}
