using System.Numerics;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.UI;

namespace Duskvale.Game.Hero;

// Taps on the world: monsters and players are selected here, everything else goes to the tap handlers.
public sealed partial class ControllerPlayer
{
    /// <summary>Taps farther from the hero than this do not open a chest.</summary>
    public const float ChestRange = 2f;

    private readonly RaycastHit2D[] _rayHits = new RaycastHit2D[8];
    private int _tapFrame = -1;

    // A tap on the world: the first collider straight above the tapped point decides.
    private void TouchSelection()
    {
        if (!Input.GetPointerDown() || _tapFrame == Time.FrameCount)
        {
            return;
        }

        _tapFrame = Time.FrameCount;
        if (!ControllRayCast || EventSystem.Current.IsPointerOverUI() || Camera.Main is not { } camera)
        {
            return;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0f));
        MP = new Vector2(world.X, world.Y);
        var count = Physics2D.RaycastAll(MP, Vector2.UnitY, float.PositiveInfinity, _rayHits);
        hit = default;
        for (var i = 0; i < count; i++)
        {
            // The hero's own shapes are not what the player tapped.
            if (_rayHits[i].Collider is { } c && !c.Transform.IsChildOf(Transform))
            {
                hit = _rayHits[i];
                break;
            }
        }

        Array.Clear(_rayHits);
        if (hit.Collider is not { } col)
        {
            return;
        }

        switch (col.Tag)
        {
            case "Mob":
                if (MobOf(col) is { } mob)
                {
                    SliderEnemy.instance?.ISelectTarget(mob);
                }

                break;
            case "Unit":
                if (col.GetComponentInParent<IUnitTarget>() is { } unit)
                {
                    SliderEnemy.instance?.ISelectTarget(unit);
                }

                break;
            default:
                Tapped.Invoke(this, col);
                break;
        }
    }
}
