namespace Duskvale.Game.Items;

/// <summary>Improvement data of a stone or scroll.</summary>
[Serializable]
public sealed class Grindstone
{
    public bool IsGrindstone;

    /// <summary>0 for a stone; for a scroll, the chance bonus in points.</summary>
    public int Value;
}
