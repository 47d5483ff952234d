/*
 * Renders a skill as tooltip markup into a builder the caller owns, and hashes the skill, its
 * level and the language into a number that a caller can compare to notice a change. A missing or
 * destroyed skill gives 0 and false, with nothing appended.
 */
using System.Globalization;
using System.Text;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;

namespace Duskvale.Game.Skills;

/// <summary>The tooltip of a skill on the bar or in the book: name, level, reload and what it does.</summary>
public static class SkillTooltip
{
    public static int Version(Skill? skill) =>
        skill is { IsDestroyed: false } s ? HashCode.Combine(s, s.Lvl, Extension.Language) : 0;

    public static bool Write(StringBuilder text, Skill? skill)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (skill is not { IsDestroyed: false } s)
        {
            return false;
        }

        text.Append("<color=#FFD36B>").Append(Text.EscapeMarkup(s.Name)).Append("</color>\n")
            .Append(Extension._Language.Level).Append(' ')
            .Append(s.Lvl.ToString(CultureInfo.InvariantCulture)).Append('/').Append(s.MaxLvl.ToString(CultureInfo.InvariantCulture));
        // The reload label is entry 4 of the language table, so a table of four or fewer entries
        // leaves the line out instead of throwing.
        if (s.IsAvtive && s.HasReload && Extension._Language.SDLC is { Length: > 4 } labels)
        {
            text.Append('\n').Append(labels[4]).Append(s.TimeReload.GetValue().ToString(CultureInfo.InvariantCulture));
        }

        if (s.Description.Trim() is { Length: > 0 } description)
        {
            text.Append('\n').Append(description);
        }

        return true;
    }
}
