namespace Duskvale.Server.Monsters;

/// <summary>One monster of a location as its scene and prefab author it.</summary>
/// <param name="Name">The kind's Russian name; drop tables are matched to it.</param>
/// <param name="Level">The level shown over it.</param>
/// <param name="Health">Its maximum health, which the killer's report must carry.</param>
/// <param name="Boss">A boss: its fight ends on the client, never in a kill report.</param>
/// <param name="Synchronization">Its kills and forced aggro are reported to the server and shared.</param>
/// <param name="Drop">What a kill pays and how long the monster stays dead.</param>
public sealed record MonsterKind(string Name, int Level, int Health, bool Boss, bool Synchronization, MonsterDrop Drop)
{
    /// <summary>Only these are killed through the server; the client reports no others.</summary>
    public bool Shared => Synchronization && !Boss;
}
