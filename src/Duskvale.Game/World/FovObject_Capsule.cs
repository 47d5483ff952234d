using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Game.Hero;

namespace Duskvale.Game.World;

/// <summary>The scenery rule of <see cref="FovObject"/> for objects whose distances are authored as <see cref="vector"/>.</summary>
public sealed class FovObject_Capsule : Component, IFovObject
{
    /// <summary>0 the showing distance, 1 the touching distance.</summary>
    public float[] vector = [10f, 2f];

    public Collider2D? col;

    public List<GameObject?> child = [];

    public bool IsDisable;

    public float ShowDistance => Culling.Entry(vector, 0, 10f);

    public float TouchDistance => Culling.Entry(vector, 1, 2f);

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
