using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Monsters;

namespace Duskvale.Game.World;

/// <summary>A territory on the map of the Lands of Krygos: its location, level, owner, arrival point, monsters and resources.</summary>
public sealed class DataLocKrygos : Component
{
    public KrygosMap? krygosMap;

    /// <summary>The location scene.</summary>
    public string Scene = string.Empty;

    /// <summary>The recommended level.</summary>
    public int Level;

    /// <summary>The owner: 0 the empire.</summary>
    public int Whose;

    /// <summary>Where the hero arrives.</summary>
    public Vector3 PosTeleport;

    /// <summary>The territory's monsters (their prefabs) and, in the same order, their drop tables.</summary>
    public List<GameObject?> Mobs = [];
    public List<GameObject?> Drops = [];

    /// <summary>Resource pictures and the items they give.</summary>
    public List<GameObject?> Resourecs = [];

    /// <summary>The name per language.</summary>
    public string[] LanguageName = ["", ""];

    public string ShownName => Extension.InLanguage(LanguageName);

    /// <summary>The monster's name in the current language.</summary>
    public string MobName(int num) =>
        num >= 0 && num < Mobs.Count && Mobs[num]?.GetComponent<Mob>() is { } mob ? Extension.InLanguage(mob.LanguageName) : string.Empty;

    /// <summary>The monster's drop table.</summary>
    public MobDrop? Drop(int num) => num >= 0 && num < Drops.Count ? Drops[num]?.GetComponent<MobDrop>() : null;
}
