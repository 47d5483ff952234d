using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Content;

/// <summary>Puts the texts of the current language on one screen's labels when the screen starts.</summary>
public sealed class ControllLanguage : Component
{
    /// <summary>The labels to translate.</summary>
    public Text?[] ObjectText = [];

    /// <summary>For label i: the Russian text at 2i, the English text at 2i + 1.</summary>
    public string[] Translate = [];

    /// <summary>
    /// These labels want their glyphs drawn unsmoothed; the label has no sampling switch yet, so the wish is
    /// kept here for the renderer.
    /// </summary>
    public bool NearestFilter = true;

    public override void Start() => LoadLanguage();

    /// <summary>Translates every label that has texts; a missing label or a short table leaves that label as it is.</summary>
    public void LoadLanguage()
    {
        var labels = ObjectText ?? [];
        var texts = Translate ?? [];
        var lang = Extension.Language == 0 ? 0 : 1;
        for (var i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            var index = (i * 2) + lang;
            if (label == null || label.IsDestroyed || index >= texts.Length)
            {
                continue;
            }

            label.Value = texts[index] ?? string.Empty;
        }
    }
}
