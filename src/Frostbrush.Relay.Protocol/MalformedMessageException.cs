namespace Frostbrush.Relay.Protocol;

/// <summary>A message that does not follow the layout: truncated, oversize, out of range or with bytes left over.</summary>
public sealed class MalformedMessageException : Exception
{
    public MalformedMessageException()
    {
    }

    public MalformedMessageException(string message)
        : base(message)
    {
    }

    public MalformedMessageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
