using System.Text;

namespace Duskvale.Game.UI;

/// <summary>Something under the mouse that explains itself in the tooltip.</summary>
public interface ITooltipSource
{
    /// <summary>
    /// Changes whenever the text would change (another item in the cell, a minute of a buff gone), so the tooltip
    /// writes its text again only then.
    /// </summary>
    int TooltipVersion { get; }

    /// <summary>Writes the text (markup allowed); false when there is nothing to say now (an empty cell).</summary>
    bool WriteTooltip(StringBuilder text);
}
