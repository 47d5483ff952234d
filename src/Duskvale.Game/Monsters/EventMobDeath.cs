using Duskvale.Engine;

namespace Duskvale.Game.Monsters;

/// <summary>Counts a kill on the blocked path this monster guards whenever the monster is hidden.</summary>
public sealed class EventMobDeath : Component
{
    /// <summary>The path's object; it receives "Kill" for each monster of it that goes.</summary>
    public GameObject? pathRestriction;

    public override void OnDisable()
    {
        // A scene being unloaded takes the path down too: nothing to count then.
        if (pathRestriction is { IsDestroyed: false } path && !GameObject.IsDestroyed && path.ActiveInHierarchy)
        {
            path.SendMessage("Kill");
        }
    }
}
