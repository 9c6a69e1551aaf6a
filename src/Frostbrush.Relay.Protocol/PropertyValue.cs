/*
 * Packs one of three value types into a struct, keeping numbers in a shared 64-bit field and text
 * in a separate reference. The From factories set the kind together with its matching field, and
 * the As properties check that kind before unpacking. A default struct bypasses the factories: its
 * kind is 0, so all three As properties throw.
 */
using System.Globalization;

namespace Frostbrush.Relay.Protocol;

/// <summary>A room property's value: a 32-bit integer, a double or a text. Values of different kinds are never equal.</summary>
public readonly struct PropertyValue : IEquatable<PropertyValue>
{
    /// <summary>
    /// An int is stored sign-extended and a double as its raw bit pattern; for text this stays 0.
    /// </summary>
    private readonly long bits;
    private readonly string? text;

    private PropertyValue(PropertyKind kind, long bits, string? text)
    {
        Kind = kind;
        this.bits = bits;
        this.text = text;
    }

    public PropertyKind Kind { get; }

    public int AsInt => Kind == PropertyKind.Int ? (int)bits : throw WrongKind(PropertyKind.Int);

    public double AsDouble => Kind == PropertyKind.Double ? BitConverter.Int64BitsToDouble(bits) : throw WrongKind(PropertyKind.Double);

    /// <summary>
    /// The text cannot be null when the kind is Text, because FromText refuses null.
    /// </summary>
    public string AsText => Kind == PropertyKind.Text ? text! : throw WrongKind(PropertyKind.Text);

    public static PropertyValue FromInt(int value) => new(PropertyKind.Int, value, null);

    public static PropertyValue FromDouble(double value) => new(PropertyKind.Double, BitConverter.DoubleToInt64Bits(value), null);

    public static PropertyValue FromText(string value) => new(PropertyKind.Text, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public static implicit operator PropertyValue(int value) => FromInt(value);

    public static implicit operator PropertyValue(double value) => FromDouble(value);

    public static implicit operator PropertyValue(string value) => FromText(value);

    public static bool operator ==(PropertyValue left, PropertyValue right) => left.Equals(right);

    public static bool operator !=(PropertyValue left, PropertyValue right) => !left.Equals(right);

    /// <summary>
    /// Doubles compare by bit pattern, unlike the == of double: a NaN equals an identical NaN,
    /// while 0.0 and -0.0 differ.
    /// </summary>
    public bool Equals(PropertyValue other) =>
        Kind == other.Kind && bits == other.bits && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PropertyValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, bits, text);

    /// <summary>
    /// The invariant culture keeps 1.5 from turning into "1,5" on some systems.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PropertyKind.Int => AsInt.ToString(CultureInfo.InvariantCulture),
        PropertyKind.Double => AsDouble.ToString("R", CultureInfo.InvariantCulture),
        PropertyKind.Text => text!,
        _ => "(none)",
    };

    private InvalidOperationException WrongKind(PropertyKind wanted) => new($"The value is {Kind}, not {wanted}.");
}
