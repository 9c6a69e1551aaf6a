namespace Frostbrush.Services.Relay;

/// <summary>Who a remote call goes to: every player including the sender (who runs it at once), or only the others.</summary>
public enum CallTarget
{
    All,
    Others,
}
