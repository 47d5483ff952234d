using System.Globalization;

namespace Duskvale.Game.Hero;

/// <summary>
/// An int kept masked in memory so that the hero's and monsters' numbers cannot be found by scanning for
/// their plain values. Every instance draws its own mask; <c>default</c> is zero.
/// </summary>
public readonly struct SecureInt : IEquatable<SecureInt>, IComparable<SecureInt>
{
    private readonly int _masked;
    private readonly int _mask;

    public SecureInt(int value)
    {
        _mask = Random.Shared.Next(int.MinValue, int.MaxValue);
        _masked = value ^ _mask;
    }

    public int GetValue() => _masked ^ _mask;

    public static SecureInt operator +(SecureInt a, SecureInt b) => new(a.GetValue() + b.GetValue());

    public static SecureInt operator -(SecureInt a, SecureInt b) => new(a.GetValue() - b.GetValue());

    public static bool operator ==(SecureInt a, SecureInt b) => a.Equals(b);

    public static bool operator !=(SecureInt a, SecureInt b) => !a.Equals(b);

    public static bool operator <(SecureInt a, SecureInt b) => a.GetValue() < b.GetValue();

    public static bool operator >(SecureInt a, SecureInt b) => a.GetValue() > b.GetValue();

    public static bool operator <=(SecureInt a, SecureInt b) => a.GetValue() <= b.GetValue();

    public static bool operator >=(SecureInt a, SecureInt b) => a.GetValue() >= b.GetValue();

    // Two masks of the same value differ, so equality must compare the values.
    public bool Equals(SecureInt other) => GetValue() == other.GetValue();

    public override bool Equals(object? obj) => obj is SecureInt other && Equals(other);

    public override int GetHashCode() => GetValue();

    public int CompareTo(SecureInt other) => GetValue().CompareTo(other.GetValue());

    public override string ToString() => GetValue().ToString(CultureInfo.InvariantCulture);
}
