using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>One share of vitality, which scales the health from strength and items; two shares add up.</summary>
public sealed class S_Vitality : ModifierTable
{
    private static readonly int[] Table = [10, 13, 16, 18, 20, 25, 30, 35, 25];

    /// <summary>Which of the two shares this skill fills.</summary>
    public int NumVitality;

    protected override int[] Values => Table;

    protected override void Write(SecureInt v) => WriteShare(ParamSkilPasive._SkillsVitality, NumVitality, v, ParamSkilPasive.Load_Vitality);
}
