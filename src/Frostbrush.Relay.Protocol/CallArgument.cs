/*
 * Holds one value of a remote call in a struct that tags it with its kind. The From methods and
 * the implicit conversions set the kind and put the value in one of three slots, leaving the
 * others at their defaults. The As properties read the slot back and throw when the kind differs.
 * Equality and text output go by the same kind, and CallCodec uses it to choose the wire format.
 */
using System.Globalization;
using System.Numerics;

namespace Frostbrush.Relay.Protocol;

/// <summary>One typed argument of a remote call.</summary>
public readonly struct CallArgument : IEquatable<CallArgument>
{
    /// <summary>
    /// Int, float, double and bool share this slot: an int sign-extended, floating values as their
    /// raw bit pattern, a bool as 1 or 0. For example, -1 is stored as -1L and the cast in AsInt
    /// gives -1 again.
    /// </summary>
    private readonly long bits;
    private readonly Vector3 vector;
    /// <summary>
    /// The string of a Text or the Vector3[] of a Vector3Array; null for the other kinds and for a
    /// default struct, whose kind 0 matches no enum member.
    /// </summary>
    private readonly object? reference;

    private CallArgument(ArgumentKind kind, long bits, Vector3 vector, object? reference)
    {
        Kind = kind;
        this.bits = bits;
        this.vector = vector;
        this.reference = reference;
    }

    public ArgumentKind Kind { get; }

    public int AsInt => Kind == ArgumentKind.Int ? (int)bits : throw WrongKind(ArgumentKind.Int);

    public float AsFloat => Kind == ArgumentKind.Float ? BitConverter.Int32BitsToSingle((int)bits) : throw WrongKind(ArgumentKind.Float);

    public double AsDouble => Kind == ArgumentKind.Double ? BitConverter.Int64BitsToDouble(bits) : throw WrongKind(ArgumentKind.Double);

    public bool AsBool => Kind == ArgumentKind.Bool ? bits != 0 : throw WrongKind(ArgumentKind.Bool);

    public string AsText => Kind == ArgumentKind.Text ? (string)reference! : throw WrongKind(ArgumentKind.Text);

    public Vector3 AsVector3 => Kind == ArgumentKind.Vector3 ? vector : throw WrongKind(ArgumentKind.Vector3);

    public IReadOnlyList<Vector3> AsVector3Array => Kind == ArgumentKind.Vector3Array ? (Vector3[])reference! : throw WrongKind(ArgumentKind.Vector3Array);

    public static CallArgument FromInt(int value) => new(ArgumentKind.Int, value, default, null);

    public static CallArgument FromFloat(float value) => new(ArgumentKind.Float, BitConverter.SingleToInt32Bits(value), default, null);

    public static CallArgument FromDouble(double value) => new(ArgumentKind.Double, BitConverter.DoubleToInt64Bits(value), default, null);

    public static CallArgument FromBool(bool value) => new(ArgumentKind.Bool, value ? 1 : 0, default, null);

    public static CallArgument FromText(string value) => new(ArgumentKind.Text, 0, default, value ?? throw new ArgumentNullException(nameof(value)));

    public static CallArgument FromVector3(Vector3 value) => new(ArgumentKind.Vector3, 0, value, null);

    /// <summary>An array argument; the values are copied, so the caller may reuse its array.</summary>
    public static CallArgument FromVector3Array(ReadOnlySpan<Vector3> values) => new(ArgumentKind.Vector3Array, 0, default, values.ToArray());

    public static implicit operator CallArgument(int value) => FromInt(value);

    public static implicit operator CallArgument(float value) => FromFloat(value);

    public static implicit operator CallArgument(double value) => FromDouble(value);

    public static implicit operator CallArgument(bool value) => FromBool(value);

    public static implicit operator CallArgument(string value) => FromText(value);

    public static implicit operator CallArgument(Vector3 value) => FromVector3(value);

    /// <summary>
    /// A null array becomes an empty span and so an argument of 0 points, whereas a null string
    /// throws in FromText.
    /// </summary>
    public static implicit operator CallArgument(Vector3[] values) => FromVector3Array(values);

    public static bool operator ==(CallArgument left, CallArgument right) => left.Equals(right);

    public static bool operator !=(CallArgument left, CallArgument right) => !left.Equals(right);

    /// <summary>
    /// Floats and doubles compare by bit pattern, so a NaN equals the same NaN and 0 differs from
    /// -0. The kind test comes first, which lets the switch treat both references as the same type.
    /// </summary>
    public bool Equals(CallArgument other) => Kind == other.Kind && bits == other.bits && vector == other.vector && Kind switch
    {
        ArgumentKind.Text => string.Equals(AsText, other.AsText, StringComparison.Ordinal),
        ArgumentKind.Vector3Array => ((Vector3[])reference!).AsSpan().SequenceEqual((Vector3[])other.reference!),
        _ => true,
    };

    public override bool Equals(object? obj) => obj is CallArgument other && Equals(other);

    /// <summary>
    /// Leaves the reference out: separate arrays with equal points must hash alike, and an array's
    /// own hash goes by object. Different texts therefore share one hash, and Equals tells them
    /// apart.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Kind, bits, vector);

    public override string ToString() => Kind switch
    {
        ArgumentKind.Int => AsInt.ToString(CultureInfo.InvariantCulture),
        ArgumentKind.Float => AsFloat.ToString(CultureInfo.InvariantCulture),
        ArgumentKind.Double => AsDouble.ToString(CultureInfo.InvariantCulture),
        ArgumentKind.Bool => AsBool ? "true" : "false",
        ArgumentKind.Text => AsText,
        ArgumentKind.Vector3 => vector.ToString(null, CultureInfo.InvariantCulture),
        ArgumentKind.Vector3Array => $"{((Vector3[])reference!).Length} points",
        _ => "(none)",
    };

    private InvalidOperationException WrongKind(ArgumentKind wanted) => new($"The argument is {Kind}, not {wanted}.");
}
