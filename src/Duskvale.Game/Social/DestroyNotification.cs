using Duskvale.Engine;

namespace Duskvale.Game.Social;

/// <summary>Carried by notice elements: when an element's display is over it moves the queue on and goes.</summary>
public sealed class DestroyNotification : Component
{
    private bool _done;

    /// <summary>Ends the element's display (once): the next notice is shown and the element removed.</summary>
    public void Destroy()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        var area = GameObject.GetComponentInParent<MessageNotification>(includeInactive: true) ?? MessageNotification.instance;

        // An element that is no longer the head (its area moved on without it) must not end someone else's notice.
        if (area is not null && area.IsShowing(GameObject))
        {
            area.Next();
        }

        Destroy(GameObject);
    }
}
