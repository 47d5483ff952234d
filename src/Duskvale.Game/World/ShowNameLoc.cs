using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Game.Content;

namespace Duskvale.Game.World;

/// <summary>An area that names the place the hero walks into, once until another place is named.</summary>
public sealed class ShowNameLoc : Component
{
    /// <summary>The place's name; two areas of one name count as one place.</summary>
    public string nameThisLoc = string.Empty;

    /// <summary>The name as shown, by language; the place's name when empty.</summary>
    public string[] LanguageName = [];

    public string ShownName => LanguageName.Length > 0 ? Extension.InLanguage(LanguageName) : nameThisLoc;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(ExitDungeon.HeroTag) || ShowNameLocUI.instance is not { } banner || nameThisLoc == banner.NameLocations)
        {
            return;
        }

        banner.Show(nameThisLoc, ShownName);
    }
}
