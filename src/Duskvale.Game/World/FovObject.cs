using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Game.Hero;

namespace Duskvale.Game.World;

/// <summary>
/// Scenery switched by the hero's distance while the hero moves: its body (part 0) hidden beyond the showing distance,
/// its touch area and close-up part (part 1) only within the touching distance. Without parts named, its own first
/// two children are the parts and its first trigger below is the touch area.
/// </summary>
public sealed class FovObject : Component, IFovObject
{
    /// <summary>0 the showing distance, 1 the touching distance.</summary>
    public float[] controllDist = [10f, 2f];

    /// <summary>The touch area.</summary>
    public Collider2D? col;

    /// <summary>0 the body, 1 a part shown only close by.</summary>
    public List<GameObject?> child = [];

    public bool IsDisable;

    public float ShowDistance => Culling.Entry(controllDist, 0, 10f);

    public float TouchDistance => Culling.Entry(controllDist, 1, 2f);

    public override void Awake() => FovParts.Find(this, child, ref col, 2);

    public override void Update()
    {
        if (ControllerPlayer.IMove)
        {
            Culling.Apply(Culling.Distance(Transform), ShowDistance, TouchDistance, col, Culling.Part(child, 0), Culling.Part(child, 1));
        }
    }

    public void Enable()
    {
        IsDisable = false;
        Enabled = true;
    }

    public void Disable()
    {
        IsDisable = true;
        Culling.Show(Culling.Part(child, 0), false);
        Enabled = false;
    }
}
