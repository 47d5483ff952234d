using Duskvale.Engine;
using Duskvale.Game.Items;

namespace Duskvale.Game.Monsters;

/// <summary>
/// Drop table of one monster kind. The client never reads it in play: it is exported for the server,
/// which decides what a kill pays.
/// </summary>
public sealed class MobDrop : Component
{
    /// <summary>The monster kind's Russian name; the table is exported under it.</summary>
    public new string Name = string.Empty;

    public int EXP;
    public int Silver;
    public int AncientRunes;
    public int ChanceDrop;
    public float AddBonus;

    /// <summary>Seconds until the server brings a killed monster of this kind back.</summary>
    public int TimeRespawn = 25;

    /// <summary>Guaranteed drops, with their counts and chances in the same order.</summary>
    public List<Item?> TrueDrop = [];
    public List<int> Num_TrueDrop = [];
    public List<int> Chance_TrueDrop = [];

    /// <summary>Ordinary drops, with their counts and chances in the same order.</summary>
    public List<Item?> ItemDrop = [];
    public List<int> Num_ItemDrop = [];
    public List<int> Chance_ItemDrop = [];
}
