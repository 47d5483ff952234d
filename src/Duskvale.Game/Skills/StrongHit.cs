namespace Duskvale.Game.Skills;

/// <summary>A strong hit on the target in reach.</summary>
public sealed class StrongHit : SingleStrike
{
}
