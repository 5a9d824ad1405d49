/*
 * Holds one immutable preference as a kind plus one field per kind. The private constructor is
 * reached through the Of overloads, which leave the unused fields at zero or null. Equality, hash
 * and text look only at the field the kind selects, and readers must check type first in the same
 * way. A default instance is int 0.
 */
namespace Tevo.Engine.Storage;

/// <summary>One stored value and its type, so an int and a float of the same number stay apart.</summary>
public readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    public readonly PreferenceType type;
    public readonly int intValue;
    public readonly float floatValue;
    public readonly string? stringValue;

    PreferenceValue(PreferenceType type, int i, float f, string? s)
    {
        this.type = type;
        intValue = i;
        floatValue = f;
        stringValue = s;
    }

    public static PreferenceValue Of(int value) => new(PreferenceType.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceType.Float, 0, value, null);
    /// <summary>
    /// Does not check for null; SetString turns null into empty text before it gets here.
    /// </summary>
    public static PreferenceValue Of(string value) => new(PreferenceType.String, 0, 0f, value);

    /// <summary>Floats compare by bits: a stored NaN or -0 equals only itself.</summary>
    public bool Equals(PreferenceValue other) => type == other.type && type switch
    {
        PreferenceType.Int => intValue == other.intValue,
        PreferenceType.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
        _ => string.Equals(stringValue, other.stringValue, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PreferenceValue v && Equals(v);

    /// <summary>
    /// Must follow Equals: 0f and -0f have different bits, so they are unequal and are hashed by
    /// those bits.
    /// </summary>
    public override int GetHashCode() => type switch
    {
        PreferenceType.Int => HashCode.Combine(type, intValue),
        PreferenceType.Float => HashCode.Combine(type, BitConverter.SingleToInt32Bits(floatValue)),
        _ => HashCode.Combine(type, stringValue),
    };

    /// <summary>
    /// PreferenceStore.Put relies on this to spot unchanged values; comparing by bits lets a NaN
    /// set twice count as unchanged.
    /// </summary>
    public static bool operator ==(PreferenceValue a, PreferenceValue b) => a.Equals(b);
    public static bool operator !=(PreferenceValue a, PreferenceValue b) => !a.Equals(b);

    public override string ToString() => type switch
    {
        PreferenceType.Int => $"int {intValue}",
        PreferenceType.Float => $"float {floatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"string \"{stringValue}\"",
    };
}
