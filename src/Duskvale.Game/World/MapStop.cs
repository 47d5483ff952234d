using Duskvale.Engine;

namespace Duskvale.Game.World;

/// <summary>A coach stop on the map that only heroes of a level may use; it is hidden from the others.</summary>
public sealed class MapStop : Component
{
    public int ReqLevel;
}
