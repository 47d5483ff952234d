using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>Percent of the armour surplus that blocks a monster's hit.</summary>
public sealed class S_ResistanceMob : ModifierTable
{
    private static readonly int[] Table = [100, 110, 120, 130, 140, 150, 160, 170, 130];

    protected override int[] Values => Table;

    protected override void Write(SecureInt v)
    {
        ParamSkilPasive._ResistanceMob = v;
    }
}
