using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;

namespace Duskvale.Game.Monsters;

/// <summary>
/// Chase and attack of one monster. Runs only while switched on; steps are per frame, not scaled by the
/// frame time, so <see cref="SpeedMob"/> assumes the requested 60 frames per second.
/// </summary>
public sealed class ControllerMob : Component
{
    /// <summary>A target farther than this is let go unless <see cref="NoRangeReArg"/>.</summary>
    public const float Leash = 2f;

    /// <summary>Within this the monster attacks instead of walking.</summary>
    public const float AttackRange = 0.3f;

    public const string AttackState = "attack";

    public Animator? anim;

    public SpriteRenderer? sprite;

    /// <summary>The node that moves: the monster's root.</summary>
    public GameObject? GeneralObject;

    /// <summary>Step per frame in world units.</summary>
    public float SpeedMob = 3f;

    /// <summary>Chase without the leash.</summary>
    public bool NoRangeReArg;

    [NonSerialized]
    public Transform? Target;

    [NonSerialized]
    public string currentAnim = "walk";

    /// <summary>The sprite is drawn facing the other way.</summary>
    public bool DeFlip;

    /// <summary>Until then the target is locked.</summary>
    [NonSerialized]
    public DateTime DateAgr;

    public override void Awake()
    {
        DateAgr = Time.Now;
        GeneralObject ??= GameObject;

        // Idle until something offers a target.
        Enabled = false;
    }

    public override void Update()
    {
        var self = GeneralObject ?? GameObject;
        if (Target != null && Target.GameObject.IsDestroyed)
        {
            Target = null;
        }

        var here = self.Transform.Position;
        bool chasing = Target != null && (NoRangeReArg || Distance(here, Target.Position) < Leash);
        if (!chasing)
        {
            if (Time.Now >= DateAgr)
            {
                Target = null;
            }

            SetOffAnim();
            Enabled = false;
            return;
        }

        var there = Target!.Position;
        if (sprite != null)
        {
            bool left = there.X < here.X;
            sprite.FlipX = DeFlip ? left : !left;
        }

        if (Distance(here, there) < AttackRange)
        {
            // Restarting the attack every frame would never let it reach its hit.
            if (!AttackRunning())
            {
                PlayAnim(AttackState);
            }

            return;
        }

        SetAnim("walk");
        var from = new Vector2(here.X, here.Y);
        var to = new Vector2(there.X, there.Y);
        var step = to - from;
        float length = step.Length();
        var next = length <= SpeedMob ? to : from + step / length * SpeedMob;
        self.Transform.Position = new Vector3(next.X, next.Y, here.Z);
    }

    /// <summary>Swaps the walking flag: the old one off, <paramref name="name"/> on.</summary>
    public void SetAnim(string name)
    {
        if (anim == null)
        {
            currentAnim = name;
            return;
        }

        if (currentAnim == name && anim.GetBool(name))
        {
            return;
        }

        anim.SetBool(currentAnim, false);
        currentAnim = name;
        anim.SetBool(currentAnim, true);
    }

    public void PlayAnim(string name) => anim?.Play(name);

    public void SetOffAnim() => anim?.SetBool(currentAnim, false);

    /// <summary>Takes <paramref name="t"/> as target unless the aggro lock still holds.</summary>
    public void Newtarget(Transform? t)
    {
        if (Time.Now >= DateAgr)
        {
            Target = t;
        }
    }

    private bool AttackRunning()
    {
        if (anim == null)
        {
            return false;
        }

        var state = anim.GetCurrentStateInfo();
        return state.IsName(AttackState) && state.NormalizedTime < 1f;
    }

    private static float Distance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
