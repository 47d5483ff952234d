using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;

namespace Duskvale.Game.Quests;

/// <summary>One step of an NPC walking straight to a point, facing it, with the walk animation on.</summary>
internal static class NpcWalk
{
    /// <summary>Closer than this (squared) is there.</summary>
    public const float Arrived = 1e-10f;

    /// <summary>Moves <paramref name="body"/> at most <paramref name="step"/> towards <paramref name="to"/>; true once there.</summary>
    public static bool Step(Transform body, SpriteRenderer? sprite, Animator? anim, Vector3 to, float step)
    {
        var at = body.Position;
        var d = new Vector2(to.X - at.X, to.Y - at.Y);
        var left = d.LengthSquared();
        if (left < Arrived)
        {
            anim?.SetBool("walk", false);
            return true;
        }

        anim?.SetBool("walk", true);
        if (sprite != null)
        {
            // The pictures face left; a point to the right mirrors them.
            sprite.FlipX = to.X > at.X;
        }

        var distance = MathF.Sqrt(left);
        if (distance <= step)
        {
            body.Position = new Vector3(to.X, to.Y, at.Z);
        }
        else
        {
            var move = d / distance * step;
            body.Position = new Vector3(at.X + move.X, at.Y + move.Y, at.Z);
        }

        return false;
    }
}
