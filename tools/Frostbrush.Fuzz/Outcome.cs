namespace Frostbrush.Fuzz;

/// <summary>What one input did to a decoder.</summary>
internal enum Verdict
{
    Accepted,

    /// <summary>Refused the documented way: the decoder's format error, an error result or a logged refusal.</summary>
    Rejected,

    /// <summary>Anything else thrown, or a refusal the decoder does not document (a server error, a dropped connection).</summary>
    Escaped,

    /// <summary>Refused, but the state it was to fill has already changed.</summary>
    PartialApply,
}

internal readonly record struct Outcome(Verdict Verdict, string Detail)
{
    public static readonly Outcome Accepted = new(Verdict.Accepted, "");

    public static readonly Outcome Rejected = new(Verdict.Rejected, "");

    public static Outcome Escape(string detail) => new(Verdict.Escaped, detail);

    public static Outcome Escape(Exception e) => new(Verdict.Escaped, $"{e.GetType().FullName}: {e.Message}{Environment.NewLine}{e.StackTrace}");

    public static Outcome Partial(string detail) => new(Verdict.PartialApply, detail);

    public bool IsFinding => Verdict is Verdict.Escaped or Verdict.PartialApply;
}
