using Duskvale.Game.Items;

namespace Duskvale.Game.Market;

/// <summary>One offer of the market. Lots compare by unit price alone.</summary>
public sealed class Lot : IComparable<Lot>, IEquatable<Lot>
{
    public int ID;

    /// <summary>A private copy of the catalog item with the lot's improvement level.</summary>
    public Item? item;

    public int Num;

    /// <summary>Price in silver of one unit; 0 or less stands for no offer.</summary>
    public int Value;

    public bool IsMine;

    public int CompareTo(Lot? other) => other is null ? 1 : Value.CompareTo(other.Value);

    public bool Equals(Lot? other) => other is not null && Value == other.Value;

    public override bool Equals(object? obj) => obj is Lot other && Equals(other);

    public override int GetHashCode() => Value;
}
