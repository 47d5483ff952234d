using Duskvale.Engine;

namespace Duskvale.Game.World;

/// <summary>The map controller of a map scene.</summary>
public sealed class GlobalMap : Component
{
    /// <summary>World units per map unit.</summary>
    public const float WorldUnitsPerMapUnit = 10f;
}
