using System.Numerics;
using Duskvale.Engine.Logging;

namespace Duskvale.Engine.Physics;

/// <summary>
/// A body moved by position. <see cref="MovePosition"/> takes effect at the next physics step, where the
/// body's solid colliders stop at solid colliders that have no body and slide along them. Colliders on the
/// object and its children move with it; bodies do not block each other.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>True: moves go straight to the target, through solids.</summary>
    public bool IsKinematic;

    internal int WorldIndex = -1;
    internal bool HasTarget;
    internal Vector2 Target;

    /// <summary>World position on the plane; setting it moves the object at once, without collisions.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"{this}: position {value} is not finite; ignored");
                return;
            }

            HasTarget = false;
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
        }
    }

    /// <summary>Moves the body toward the point at the next physics step; the last call before the step wins.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            Log.Error($"{this}: move to {position} is not finite; ignored");
            return;
        }

        Target = position;
        HasTarget = true;
    }

    /// <inheritdoc />
    public override void OnEnable() => Physics2D.World.Add(this);

    /// <inheritdoc />
    public override void OnDisable()
    {
        HasTarget = false;
        Physics2D.World.Remove(this);
    }
}
