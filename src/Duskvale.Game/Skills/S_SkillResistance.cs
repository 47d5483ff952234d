/*
 * Writes the level's resistance to ParamSkilPasive; level 0 gives 0, level 7 gives 40, and levels
 * outside that range give 15.
 */
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>Resistance to skills in percent.</summary>
public sealed class S_SkillResistance : ModifierTable
{
    private static readonly int[] Table = [0, 5, 10, 15, 20, 25, 30, 40, 15];

    protected override int[] Values => Table;

    protected override void Write(SecureInt v)
    {
        ParamSkilPasive._SkillResistance = v;
    }
}
