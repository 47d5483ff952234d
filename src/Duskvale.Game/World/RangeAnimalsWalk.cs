using System.Numerics;
using Duskvale.Engine;

namespace Duskvale.Game.World;

/// <summary>The rectangle an animal wanders in: the x and y of <see cref="min"/> and <see cref="max"/> give its corners.</summary>
public sealed class RangeAnimalsWalk : Component
{
    public Vector3 min;

    public Vector3 max;
}
