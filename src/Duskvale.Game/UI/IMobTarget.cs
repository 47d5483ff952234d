using System.Numerics;
using Duskvale.Engine;

namespace Duskvale.Game.UI;

/// <summary>What the target panel and the hero's attack need of a monster; the monster component implements it.</summary>
public interface IMobTarget
{
    GameObject GameObject { get; }

    bool IsDead { get; }

    /// <summary>The name shown: the monster's prefix followed by its name.</summary>
    string TargetName { get; }

    int TargetHealth { get; }

    int TargetMaxHealth { get; }

    /// <summary>Where the selection marker sits, relative to the monster.</summary>
    Vector2 MarkerOffset { get; }
}
