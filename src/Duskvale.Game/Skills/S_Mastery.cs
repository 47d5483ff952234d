/*
 * Stores the level's share in slot 1 of the dodge array, beside the slot S_Dodges fills.
 */
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>The second dodge share.</summary>
public sealed class S_Mastery : ModifierTable
{
    private static readonly int[] Table = [0, 5, 10, 15, 20, 25, 30, 35, 15];

    protected override int[] Values => Table;

    protected override void Write(SecureInt v)
    {
        ParamSkilPasive._SkillsDodge[1] = v;
        // Called after the store, so the new share is already in place.
        ParamSkilPasive.Load_Dodge();
    }
}
