/*
 * Writes the level's dagger percent into slot 2 of the shared MasteryWeapon array; level 0 already
 * gives 110, the same as level 1.
 */
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>Percent of a dagger's damage.</summary>
public sealed class S_DaggerMastery : ModifierTable
{
    private static readonly int[] Table = [110, 110, 120, 130, 140, 150, 160, 170, 130];

    protected override int[] Values => Table;

    protected override void Write(SecureInt v)
    {
        ParamSkilPasive.MasteryWeapon[2] = v;
    }
}
