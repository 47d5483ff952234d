namespace Duskvale.Server.Monsters;

/// <summary>
/// Experience and levels exactly as the client counts them, since it applies every grant itself and
/// never reports the outcome: several levels per grant, nothing kept at the top level.
/// </summary>
public static class HeroLevels
{
    public const int MaxLevel = 70;

    /// <summary>Experience a hero of this level needs for the next one.</summary>
    public static int ReqExp(int level) => (level * ((level / 2) + 134)) + 150;

    /// <summary>The level and experience after a grant.</summary>
    public static (int Level, int Exp) Add(int level, int exp, int gain)
    {
        if (level >= MaxLevel)
        {
            return (level, 0);
        }

        var total = (long)exp + Math.Max(gain, 0);
        while (total >= ReqExp(level) && level < MaxLevel)
        {
            total -= ReqExp(level);
            level++;
        }

        return (level, level >= MaxLevel ? 0 : (int)Math.Min(total, int.MaxValue));
    }
}
