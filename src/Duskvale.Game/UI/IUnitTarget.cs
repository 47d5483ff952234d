using Duskvale.Engine;

namespace Duskvale.Game.UI;

/// <summary>What the target panel needs of another player's avatar; the avatar component implements it.</summary>
public interface IUnitTarget
{
    GameObject GameObject { get; }

    /// <summary>The player's own text: shown literally.</summary>
    string Nickname { get; }

    int TargetHealth { get; }

    int TargetMaxHealth { get; }
}
