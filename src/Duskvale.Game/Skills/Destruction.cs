namespace Duskvale.Game.Skills;

/// <summary>A crushing blow on the target in reach.</summary>
public sealed class Destruction : SingleStrike
{
}
