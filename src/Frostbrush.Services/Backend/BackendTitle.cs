namespace Frostbrush.Services.Backend;

/// <summary>The game's title at its backend: platform sign-ins and authorisation codes name it.</summary>
public static class BackendTitle
{
    public const string Id = "frostbrush";
}
