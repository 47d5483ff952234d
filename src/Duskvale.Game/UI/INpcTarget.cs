using Duskvale.Engine;

namespace Duskvale.Game.UI;

/// <summary>What the target panel needs of an NPC; the NPC component implements it.</summary>
public interface INpcTarget
{
    GameObject GameObject { get; }

    string TargetName { get; }
}
