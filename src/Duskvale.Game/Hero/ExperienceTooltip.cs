/*
 * Builds the experience tooltip on demand from the static hero statistics, keeping no state of its
 * own: one member hashes the inputs of the text, the other writes the text or declines.
 */
using System.Globalization;
using System.Text;
using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.UI;

namespace Duskvale.Game.Hero;

/// <summary>The experience bar's tooltip: the hero's experience against what the next level needs, and what is left.</summary>
public sealed class ExperienceTooltip : Component, ITooltipSource
{
    /// <summary>
    /// The spaces inside these texts matter, because numbers are appended directly against them.
    /// </summary>
    private static readonly string[] LevelPair = ["Уровень ", "Level "];
    private static readonly string[] ExperiencePair = ["Опыт: ", "Experience: "];
    private static readonly string[] LeftPair = [" до уровня ", " to level "];
    private static readonly string[] TopPair = ["Высший уровень", "The highest level"];

    /// <summary>
    /// Any further changing value the text shows must join this hash, or its change leaves the
    /// version as it was.
    /// </summary>
    public int TooltipVersion => HashCode.Combine(StatsHero.EXP.GetValue(), StatsHero.ReqEXP.GetValue(), StatsHero.Lvl.GetValue(), Extension.Language);

    public bool WriteTooltip(StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int level = StatsHero.Lvl.GetValue();
        int exp = StatsHero.EXP.GetValue();
        int req = StatsHero.ReqEXP.GetValue();
        // Tested before the first append, so a false result leaves the builder untouched.
        if (level <= 0 || req <= 0)
        {
            // No save loaded yet.
            return false;
        }

        text.Append("<color=#FFD36B>").Append(Extension.InLanguage(LevelPair)).Append(level.ToString(CultureInfo.InvariantCulture)).Append("</color>\n");
        if (level >= StatsHero.MaxLevel)
        {
            text.Append(Extension.InLanguage(ExperiencePair)).Append(exp.ToString(CultureInfo.InvariantCulture)).Append('\n')
                .Append(Extension.InLanguage(TopPair));
            return true;
        }

        // At level 4 with 30 of 100 this gives "30 / 100", then "70 to level 5"; with 120 of 100
        // the remainder is held at 0.
        text.Append(Extension.InLanguage(ExperiencePair)).Append(exp.ToString(CultureInfo.InvariantCulture))
            .Append(" / ").Append(req.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append(Math.Max(req - exp, 0).ToString(CultureInfo.InvariantCulture)).Append(Extension.InLanguage(LeftPair))
            .Append((level + 1).ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
