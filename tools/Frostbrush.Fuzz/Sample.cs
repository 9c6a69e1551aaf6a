namespace Frostbrush.Fuzz;

/// <summary>How an input is laid out, which decides the mutations that make sense for it.</summary>
internal enum SampleFormat
{
    /// <summary>JSON text.</summary>
    Json,

    /// <summary>CBOR bytes.</summary>
    Cbor,

    /// <summary>The relay's little-endian messages: 16-bit counts, a type byte second.</summary>
    Wire,

    /// <summary>Plain text of another kind (a snapshot's Base64).</summary>
    Text,
}

/// <summary>One real input, written by the real writer. <see cref="Kind"/> tells the target which decoder it feeds.</summary>
internal sealed record Sample(string Kind, SampleFormat Format, byte[] Bytes);
