using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.Hero;

namespace Duskvale.Game.World;

/// <summary>
/// Wakes or parks one piece of scenery a frame, in turn: near ones switch themselves by distance, far ones are hidden
/// and cost nothing until their turn comes again. Without a list it takes every <see cref="FovObject"/> of the scene.
/// </summary>
public sealed class GeneralFov : Component
{
    public List<FovObject?> AllFov = [];

    /// <summary>Their positions, in the same order.</summary>
    [NonSerialized]
    public List<Vector3> AllTransform = [];

    public int num;

    public override void Start()
    {
        if (AllFov.Count == 0)
        {
            AllFov.AddRange(GameObject.FindObjectsOfType<FovObject>(includeInactive: true));
        }

        RoundRobin.Positions(AllFov, AllTransform);
    }

    public override void Update() => num = RoundRobin.Step(AllFov, AllTransform, num);
}
