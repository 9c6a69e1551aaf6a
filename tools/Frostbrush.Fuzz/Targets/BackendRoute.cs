namespace Frostbrush.Fuzz.Targets;

/// <summary>Who a request goes as: nobody, the fuzzing player's session, or the fuzzing identity account's session.</summary>
internal enum Caller
{
    Anonymous,
    Player,
    Identity,
}

/// <summary>
/// One route with a body, as the harness calls it: its path for the player's entity, and whether it changes the
/// player's own state.
/// </summary>
internal sealed record BackendRoute(string Kind, HttpMethod Method, Func<string, string> Path, Caller Caller, bool OwnEntity)
{
    public BackendRoute(string kind, HttpMethod method, string path, Caller caller, bool ownEntity)
        : this(kind, method, _ => path, caller, ownEntity)
    {
    }
}
