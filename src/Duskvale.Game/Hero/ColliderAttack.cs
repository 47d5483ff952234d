using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Game.UI;

namespace Duskvale.Game.Hero;

/// <summary>
/// The melee hit area: a trigger on the hero, switched on only during the hit window of a melee attack.
/// Every monster and player it overlaps is collected once for the hit.
/// </summary>
public sealed class ColliderAttack : Component
{
    public static List<IMobTarget> mobs = [];

    public static List<IUnitTarget> Units = [];

    /// <summary>The trigger shape switched on and off.</summary>
    public Collider2D? area;

    public override void Awake()
    {
        area ??= GetComponent<Collider2D>();
        if (area != null)
        {
            area.Enabled = false;
        }
    }

    /// <summary>Switches the hit area on or off.</summary>
    public void SetArea(bool on)
    {
        if (area != null)
        {
            area.Enabled = on;
        }
    }

    /// <summary>Empties both lists for the next hit window.</summary>
    public static void Clear()
    {
        mobs = [];
        Units = [];
    }

    public override void OnTriggerEnter2D(Collider2D other) => Collect(other);

    public override void OnTriggerStay2D(Collider2D other) => Collect(other);

    private static void Collect(Collider2D other)
    {
        switch (other.Tag)
        {
            case "Mob":
                if (other.GetComponentInParent<IMobTarget>() is { IsDead: false } mob && !mobs.Contains(mob))
                {
                    mobs.Add(mob);
                }

                break;
            case "Unit":
                if (other.GetComponentInParent<IUnitTarget>() is { } unit && !Units.Contains(unit))
                {
                    Units.Add(unit);
                }

                break;
        }
    }
}
