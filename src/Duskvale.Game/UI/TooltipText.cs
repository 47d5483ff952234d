using System.Text;
using Duskvale.Engine;
using Duskvale.Game.Content;

namespace Duskvale.Game.UI;

/// <summary>A fixed tooltip in both languages (Russian, English) for an interface button.</summary>
public sealed class TooltipText : Component, ITooltipSource
{
    public string[] LanguageTexts = [];

    public int TooltipVersion => Extension.Language;

    public bool WriteTooltip(StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (LanguageTexts.Length == 0)
        {
            return false;
        }

        text.Append(Extension.InLanguage(LanguageTexts));
        return true;
    }
}
