using Duskvale.Engine;
using Duskvale.Engine.Physics;

namespace Duskvale.Game.World;

/// <summary>Where a scenery object's parts come from when the content names none: its first children and first trigger.</summary>
internal static class FovParts
{
    public static void Find(Component owner, List<GameObject?> parts, ref Collider2D? col, int count)
    {
        if (parts.Count == 0)
        {
            var t = owner.Transform;
            for (int i = 0; i < count && i < t.ChildCount; i++)
            {
                parts.Add(t.GetChild(i).GameObject);
            }
        }

        if (col == null)
        {
            foreach (var c in owner.GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
            {
                if (c.IsTrigger)
                {
                    col = c;
                    break;
                }
            }
        }
    }
}
