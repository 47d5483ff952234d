using Duskvale.Engine;

namespace Duskvale.Game.UI;

/// <summary>Marks a draw-order area whose height is that of another object (a house's base, not its roof).</summary>
public sealed class CheckSetLayer : Component
{
    public GameObject? ObjectLayer;
}
