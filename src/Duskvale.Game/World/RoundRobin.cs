using System.Numerics;
using Duskvale.Game.Hero;

namespace Duskvale.Game.World;

/// <summary>The one-a-frame look at scenery that <see cref="GeneralFov"/> and <see cref="GeneralFov_Cut"/> share.</summary>
internal static class RoundRobin
{
    public static void Positions<T>(List<T?> all, List<Vector3> positions)
        where T : class, IFovObject
    {
        positions.Clear();
        foreach (var fov in all)
        {
            positions.Add(fov?.Transform.Position ?? default);
        }
    }

    /// <summary>Looks at entry <paramref name="num"/> and gives the next cursor.</summary>
    public static int Step<T>(List<T?> all, List<Vector3> positions, int num)
        where T : class, IFovObject
    {
        if (all.Count == 0)
        {
            return 0;
        }

        if ((uint)num >= (uint)all.Count)
        {
            num = 0;
        }

        if (all[num] is { } fov && !(fov is Engine.Component { IsDestroyed: true }))
        {
            var at = num < positions.Count ? positions[num] : fov.Transform.Position;
            var hero = ControllerPlayer.MePos;
            var d = Vector2.Distance(new Vector2(hero.X, hero.Y), new Vector2(at.X, at.Y));

            // Not farther than the showing distance counts as near, as the object's own rule shows its body there.
            if (d <= fov.ShowDistance)
            {
                if (!fov.Enabled)
                {
                    fov.Enable();
                }
            }
            else if (fov.Enabled)
            {
                fov.Disable();
            }
        }

        return num + 1 >= all.Count ? 0 : num + 1;
    }
}
