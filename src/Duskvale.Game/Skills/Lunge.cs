namespace Duskvale.Game.Skills;

/// <summary>A lunge on the target in reach.</summary>
public sealed class Lunge : SingleStrike
{
}
