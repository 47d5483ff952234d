using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Game.Hero;

namespace Duskvale.Game.World;

/// <summary>The scenery rule with a single part: the body hidden beyond the showing distance, the touch area on only close by.</summary>
public sealed class Cut_FovObject : Component, IFovObject
{
    /// <summary>0 the showing distance, 1 the touching distance.</summary>
    public float[] controllDist = [10f, 2f];

    public Collider2D? col;

    /// <summary>The body.</summary>
    public GameObject? child;

    public bool IsDisable;

    public float ShowDistance => Culling.Entry(controllDist, 0, 10f);

    public float TouchDistance => Culling.Entry(controllDist, 1, 2f);

    public override void Awake()
    {
        var parts = new List<GameObject?>();
        if (child != null)
        {
            parts.Add(child);
        }

        FovParts.Find(this, parts, ref col, 1);
        child = parts.Count > 0 ? parts[0] : null;
    }

    public override void Update()
    {
        if (ControllerPlayer.IMove)
        {
            Culling.Apply(Culling.Distance(Transform), ShowDistance, TouchDistance, col, child, null);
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
        Culling.Show(child, false);
        Enabled = false;
    }
}
