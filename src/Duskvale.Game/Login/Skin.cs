using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Content;

namespace Duskvale.Game.Login;

/// <summary>A look of a class: its animation set, its picture and its name in each language.</summary>
public sealed class Skin : Component
{
    public new string Name = string.Empty;

    /// <summary>The skin's number within its class.</summary>
    public int ID;

    /// <summary>The skin's picture in shops and the wardrobe.</summary>
    public Sprite? Avatar;

    /// <summary>What a hero or avatar wearing the skin plays.</summary>
    public AnimationSet? Anim;

    /// <summary>The mount whose animation set <see cref="Horse"/> caches.</summary>
    [NonSerialized]
    public string KeyHorse = string.Empty;

    [NonSerialized]
    public AnimationSet? Horse;

    /// <summary>Russian at 0, English at 1.</summary>
    public string[] LanguageName = [];

    public override void Awake() => LoadSkin();

    /// <summary>Takes the name of the current language.</summary>
    public void LoadSkin()
    {
        var names = LanguageName;
        if (names.Length == 0)
        {
            return;
        }

        var lang = Extension.Language == 0 ? 0 : 1;
        Name = names[lang < names.Length ? lang : 0];
    }
}
