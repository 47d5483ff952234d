using Duskvale.Engine;
using Duskvale.Engine.Animation;

namespace Duskvale.Game.World;

/// <summary>A portal whose animation and box are switched on or off by its authored settings.</summary>
public sealed class PortalSettings : Component
{
    public Animator? Anim;
    public bool EnableAnim = true;
    public GameObject? BoxPortal;
    public bool EnableBoxPortal = true;

    public override void Awake()
    {
        if (Anim != null)
        {
            Anim.Enabled = EnableAnim;
        }

        BoxPortal?.SetActive(EnableBoxPortal);
    }
}
