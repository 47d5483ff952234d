using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;

namespace Duskvale.Game.Content;

/// <summary>
/// Puts the text of the current language on the world label of its object (names over NPCs, signposts) when
/// the object is created, before the label is first drawn.
/// </summary>
public sealed class LanguageWorldLabel : Component
{
    /// <summary>The label's text: Russian at 0, English at 1.</summary>
    public string[] LanguageText = [];

    public override void Awake() => LoadLanguage();

    public void LoadLanguage()
    {
        if (GetComponent<WorldLabel>() is not { } label)
        {
            Log.Error($"{GameObject.Name}: a translated world label without its label");
            return;
        }

        if (LanguageText is not { Length: 2 })
        {
            Log.Error($"{GameObject.Name}: the world label needs its Russian and English text");
            return;
        }

        label.Text = Extension.InLanguage(LanguageText);
    }
}
