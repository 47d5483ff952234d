using Duskvale.Engine;

namespace Duskvale.Game.World;

/// <summary>A reveal marker of a map: its first child shows while the watched object is near (x and y only).</summary>
public sealed class FovMap : Component
{
    public float vector = 10f;

    /// <summary>The object watched, usually the hero's marker.</summary>
    public GameObject? obj;

    public override void Update()
    {
        if (obj == null || Transform.ChildCount == 0)
        {
            return;
        }

        var at = Transform.Position;
        var other = obj.Transform.Position;
        var dx = at.X - other.X;
        var dy = at.Y - other.Y;
        var show = obj.ActiveInHierarchy && (dx * dx) + (dy * dy) <= vector * vector;
        var child = Transform.GetChild(0).GameObject;
        if (child.ActiveSelf != show)
        {
            child.SetActive(show);
        }
    }
}
