/*
 * Writes the level's percent against monsters to ParamSkilPasive; 100 at level 0 leaves damage
 * unscaled, and level 7 gives 170.
 */
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>Percent of all damage dealt to monsters.</summary>
public sealed class S_HuntersOnMob : ModifierTable
{
    private static readonly int[] Table = [100, 110, 120, 130, 140, 150, 160, 170, 130];

    protected override int[] Values => Table;

    protected override void Write(SecureInt v)
    {
        ParamSkilPasive._HuntingOnMob = v;
    }
}
