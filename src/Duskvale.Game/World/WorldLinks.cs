using System.Numerics;
using Duskvale.Game.Quests;

namespace Duskvale.Game.World;

/// <summary>
/// What the location code asks of the hero, camera, music and quest log. Those parts connect themselves here
/// when they start; until one does, its request does nothing.
/// </summary>
public static class WorldLinks
{
    /// <summary>Blocks (true) or frees (false) the hero's movement.</summary>
    public static Action<bool> BlockMove = static _ => { };

    /// <summary>The hero was put at a point: its walk target becomes that point so it does not walk back.</summary>
    public static Action<Vector3> HeroPlaced = static _ => { };

    /// <summary>Releases the touch controls (the stick returns to rest).</summary>
    public static Action StopControls = static () => { };

    /// <summary>Clears the target panel.</summary>
    public static Action ClearTarget = static () => { };

    /// <summary>Starts background track number and volume.</summary>
    public static Action<int, float> PlayMusic = static (_, _) => { };

    /// <summary>Whether the hero is using a skill now (border markers wait until it ends).</summary>
    public static Func<bool> SkillInUse = static () => false;

    /// <summary>Whether the hero has taken the quest.</summary>
    public static Func<Quest, bool> IsTaken = static _ => false;

    /// <summary>Whether the hero has taken the quest and fulfilled its objective.</summary>
    public static Func<Quest, bool> IsFulfilled = static _ => false;

    /// <summary>Whether the hero has handed the quest in.</summary>
    public static Func<Quest, bool> IsMade = static _ => false;

    /// <summary>Tells the revive panel whether an advertisement revive is allowed here.</summary>
    public static Action<bool> ReviveAdAllowed = static _ => { };

    /// <summary>Whether the world chest with this identifier has been opened.</summary>
    public static Func<int, bool> IsChestOpened = static _ => false;

    /// <summary>Back to the unconnected state, for tests.</summary>
    internal static void Reset()
    {
        BlockMove = static _ => { };
        HeroPlaced = static _ => { };
        StopControls = static () => { };
        ClearTarget = static () => { };
        PlayMusic = static (_, _) => { };
        SkillInUse = static () => false;
        IsTaken = static _ => false;
        IsFulfilled = static _ => false;
        IsMade = static _ => false;
        ReviveAdAllowed = static _ => { };
        IsChestOpened = static _ => false;
    }
}
