/*
 * Hands single-part scenery to RoundRobin: Start prepares the lists, then Update carries the
 * returned index into the next frame.
 */
using System.Numerics;
using Duskvale.Engine;

namespace Duskvale.Game.World;

/// <summary>The round-robin of <see cref="GeneralFov"/> over single-part scenery.</summary>
public sealed class GeneralFov_Cut : Component
{
    public List<Cut_FovObject?> AllFov = [];

    [NonSerialized]
    public List<Vector3> AllTransform = [];

    public int num;

    public override void Start()
    {
        if (AllFov.Count == 0)
        {
            AllFov.AddRange(GameObject.FindObjectsOfType<Cut_FovObject>(includeInactive: true));
        }

        // Must follow the filling of AllFov, since the positions are gathered from its entries.
        RoundRobin.Positions(AllFov, AllTransform);
    }

    public override void Update() => num = RoundRobin.Step(AllFov, AllTransform, num);
}
