/*
 * Stores the level's share in slot 0 of the dodge array S_Mastery also writes to.
 */
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>The first dodge share.</summary>
public sealed class S_Dodges : ModifierTable
{
    private static readonly int[] Table = [0, 10, 15, 20, 25, 30, 35, 40, 25];

    protected override int[] Values => Table;

    protected override void Write(SecureInt v)
    {
        ParamSkilPasive._SkillsDodge[0] = v;
        // Called after the store, so the new share is already in place.
        ParamSkilPasive.Load_Dodge();
    }
}
