/*
 * Walks a companion creature after a unit. SetTarget must supply the unit first; without one, or
 * once its object is destroyed, a step does nothing. FixedUpdate hands the fixed step length to
 * Follow, which stands, walks or jumps towards a point slightly below and left of the unit.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;

namespace Duskvale.Game.World;

/// <summary>A companion creature trotting behind the unit it belongs to.</summary>
public sealed class PetMove : Component
{
    private const float Offset = 0.185f;
    private const float JumpDistance = 5f;
    private const float Speed = 1f;

    public Transform? Target;
    public SpriteRenderer? TargetRender;
    public SpriteRenderer? MySprite;
    public Animator? anim;

    public override void Awake()
    {
        MySprite ??= GetComponent<SpriteRenderer>();
        anim ??= GetComponent<Animator>();
    }

    public void SetTarget(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        Target = t;
        TargetRender = t.GameObject.GetComponent<SpriteRenderer>();
        Transform.Position = t.Position;
    }

    public override void FixedUpdate() => Follow(Time.FixedDeltaTime);

    /// <summary>One physics step of following.</summary>
    public void Follow(float step)
    {
        if (Target == null || Target.GameObject.IsDestroyed)
        {
            return;
        }

        var t = Target.Position;
        var goal = new Vector3(t.X - Offset, t.Y - Offset, 0f);
        var p = Transform.Position;
        var offset = new Vector2(goal.X - p.X, goal.Y - p.Y);
        float distance = offset.Length();
        if (distance < 1e-5f)
        {
            anim?.SetBool("walk", false);
            return;
        }

        anim?.SetBool("walk", true);
        // Gaps over 5 units are closed at once; facing and drawing order keep their values until a
        // later walking step.
        if (distance > JumpDistance)
        {
            Transform.Position = goal;
            return;
        }

        if (MySprite != null)
        {
            MySprite.FlipX = !(goal.X < p.X);
            if (TargetRender != null)
            {
                // A creature higher up than its unit is drawn behind it, otherwise in front.
                MySprite.SortingOrder = p.Y > t.Y ? TargetRender.SortingOrder - 1 : TargetRender.SortingOrder + 1;
            }
        }

        float move = Speed * step;
        // Taking the goal itself when it lies within one move prevents overshooting: a step of
        // 0.02 moves 0.02 units, so a gap of 0.015 ends exactly on it.
        Transform.Position = distance <= move ? goal : new Vector3(p.X + (offset.X / distance * move), p.Y + (offset.Y / distance * move), 0f);
    }
}
