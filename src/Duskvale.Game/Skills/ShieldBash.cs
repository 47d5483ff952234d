namespace Duskvale.Game.Skills;

/// <summary>The shield bash: the hero stays in place until the bash's animation ends.</summary>
public sealed class ShieldBash : SingleStrike
{
    protected override bool FreesMoveAtHit => false;
}
