using System.Collections;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;

namespace Duskvale.Game.World;

/// <summary>
/// A wandering animal: every ten seconds it may start grazing or pick a new point of its rectangle, and it walks
/// there a little each frame, facing the way it goes. Loaded by the location with its other inhabitants.
/// </summary>
public sealed class Animals : Component, ILocationAnimal
{
    /// <summary>Real seconds between the animal's choices.</summary>
    public const float ChoiceInterval = 10f;

    private static readonly WaitForSecondsRealtime ChoiceWait = new(ChoiceInterval);

    // One source for all animals: they need no reproducible walk, only one that does not allocate.
    private static readonly Random Dice = new();

    private Coroutine? _wander;

    public Animator? animator;

    /// <summary>The rectangle to wander in; the one on the animal's own object when unset.</summary>
    public RangeAnimalsWalk? range;

    public SpriteRenderer? sprite;

    /// <summary>The point walked to.</summary>
    public Vector3 newPosition;

    /// <summary>The animal has a grazing animation.</summary>
    public bool IsEat;

    /// <summary>Distance moved per frame.</summary>
    public float speedAnimal = 0.004f;

    /// <summary>The source of the choices, so tests can pick them; a whole number from 0 to 99.</summary>
    public Func<int> Roll { get; set; } = static () => Dice.Next(100);

    public override void Awake()
    {
        animator ??= GetComponent<Animator>();
        sprite ??= GetComponent<SpriteRenderer>();
        range ??= GetComponent<RangeAnimalsWalk>();
        newPosition = Transform.Position;
    }

    void ILocationAnimal.LoadAnimal() => LoadAnimals();

    /// <summary>Stands where it is and starts choosing.</summary>
    public void LoadAnimals()
    {
        newPosition = Transform.Position;
        StopCoroutine(_wander);
        _wander = StartCoroutine(Wander());
    }

    /// <summary>One choice: graze (above 50, when it can) and, above 65, a new point (and no more grazing).</summary>
    public void Choose(int a)
    {
        if (a > 50 && IsEat)
        {
            animator?.SetBool("eat", true);
        }

        if (a > 65 && range != null)
        {
            newPosition = new Vector3(Between(range.min.X, range.max.X), Between(range.min.Y, range.max.Y), 0f);
            if (IsEat)
            {
                animator?.SetBool("eat", false);
            }
        }
    }

    public override void Update()
    {
        var at = Transform.Position;
        var delta = newPosition - at;
        if (delta.LengthSquared() < 1e-10f)
        {
            animator?.SetBool("walk", false);
            return;
        }

        animator?.SetBool("walk", true);
        if (sprite != null && newPosition.X != at.X)
        {
            // The pictures face left.
            sprite.FlipX = newPosition.X > at.X;
        }

        var length = delta.Length();
        Transform.Position = length <= speedAnimal ? newPosition : at + (delta / length * speedAnimal);
    }

    private static float Between(float a, float b) => a + ((float)Dice.NextDouble() * (b - a));

    private IEnumerator Wander()
    {
        while (true)
        {
            yield return ChoiceWait;
            Choose(Roll());
        }
    }
}
