using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Social;

namespace Duskvale.Game.World;

/// <summary>
/// A border marker: walking into it travels to the neighbouring location, and arriving from that location
/// puts the hero at it ("x": its x and the hero's y, "y": the hero's x and its y, else both).
/// </summary>
public sealed class JoinedLocations : Component
{
    public const int LocationLoadingScene = 1;

    private static readonly string[] Unavailable = ["Локация недоступна", "This location is not available"];

    /// <summary>The neighbouring location (its scene name).</summary>
    public string NameLocations = string.Empty;

    /// <summary>"x", "y" or anything else.</summary>
    public string LoadPos = string.Empty;

    // One request per marker: the loading scene replaces this one.
    private bool _leaving;

    public override void OnTriggerEnter2D(Collider2D other) => Enter(other);

    public override void OnTriggerStay2D(Collider2D other) => Enter(other);

    public void Enter(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (_leaving || !other.CompareTag(ExitDungeon.HeroTag) || !UILoadLocations.EndLoadLoc || WorldLinks.SkillInUse())
        {
            return;
        }

        if (!SceneManager.Exists(NameLocations))
        {
            Log.Error($"Border marker {GameObject.Name} leads to the unknown location '{NameLocations}'");
            MessageNotification.Post(Unavailable[Extension.Language == 0 ? 0 : 1], "#FFFFFF");
            _leaving = true;
            return;
        }

        _leaving = true;
        WorldLinks.BlockMove(true);
        StatsHero.LoadPos = LoadPos;
        StatsHero.LoadLocations = NameLocations;
        SceneManager.LoadScene(LocationLoadingScene);
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        // A refused marker tries again once the hero has stepped out.
        if (other.CompareTag(ExitDungeon.HeroTag) && !SceneManager.Exists(NameLocations))
        {
            _leaving = false;
        }
    }
}
