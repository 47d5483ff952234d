/*
 * Writes the level's axe percent into slot 0 of the shared MasteryWeapon array; level 2 gives 120,
 * levels outside 0 to 7 give 130.
 */
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>Percent of an axe's damage.</summary>
public sealed class S_AxMastery : ModifierTable
{
    private static readonly int[] Table = [100, 110, 120, 130, 140, 150, 160, 170, 130];

    protected override int[] Values => Table;

    protected override void Write(SecureInt v)
    {
        ParamSkilPasive.MasteryWeapon[0] = v;
    }
}
