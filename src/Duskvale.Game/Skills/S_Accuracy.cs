/*
 * Turns the skill level into an accuracy percent and writes it to ParamSkilPasive; level 3 gives
 * 115, level 8 gives 100.
 */
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>Accuracy in percent.</summary>
public sealed class S_Accuracy : ModifierTable
{
    private static readonly int[] Table = [100, 105, 110, 115, 120, 125, 130, 135, 100];

    protected override int[] Values => Table;

    protected override void Write(SecureInt v)
    {
        ParamSkilPasive._Accuracy = v;
    }
}
