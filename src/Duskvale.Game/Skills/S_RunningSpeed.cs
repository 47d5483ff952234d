using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>One share of the running-speed bonus (hundredths added to the top speed); two shares add up.</summary>
public sealed class S_RunningSpeed : ModifierTable
{
    private static readonly int[] Table = [0, 10, 15, 20, 25, 30, 35, 40, 30];

    /// <summary>Which of the two shares this skill fills.</summary>
    public int Num_RunningSpeed;

    protected override int[] Values => Table;

    protected override void Write(SecureInt v) => WriteShare(ParamSkilPasive._SkillsRunningSpeed, Num_RunningSpeed, v, ParamSkilPasive.Load_RunningSpeed);
}
