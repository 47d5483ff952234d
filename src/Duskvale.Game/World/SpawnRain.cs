using System.Collections;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Routines;
using Duskvale.Game.UI;

namespace Duskvale.Game.World;

/// <summary>
/// The rain drops: made once from <see cref="ObjRain"/>, shown one after another while it rains, each replayed at a
/// random point of the camera's view (widened a little so drops also come in from the edges) when its fall ends.
/// </summary>
public sealed class SpawnRain : Component
{
    /// <summary>Real seconds between one drop appearing and the next.</summary>
    public const float SpawnInterval = 0.135f;

    /// <summary>How far outside the view drops may land.</summary>
    public const float Margin = 0.7f;

    private static readonly WaitForSecondsRealtime SpawnWait = new(SpawnInterval);

    private readonly Random _random = new();
    private Coroutine? _spawn;

    /// <summary>The drop the others are copied from.</summary>
    public GameObject? ObjRain;

    /// <summary>How many drops fall at once.</summary>
    public int Count = 64;

    /// <summary>Set from the particle setting; drops here come at a fixed pace.</summary>
    public int fixedSpawn = 1;

    /// <summary>The camera follower whose view markers bound the drops; the current one when unset.</summary>
    public CameraMove? Camera;

    [NonSerialized]
    public List<GameObject> Objects = [];

    [NonSerialized]
    public List<Animator?> animators = [];

    /// <summary>Drops being shown now.</summary>
    public int Shown { get; private set; }

    public override void Awake()
    {
        if (ObjRain == null)
        {
            return;
        }

        ObjRain.SetActive(false);
        for (int n = 0; n < Count; n++)
        {
            var drop = Instantiate(ObjRain, Transform);
            drop.Name = "Drop";
            drop.SetActive(false);
            var e = drop.GetComponent<RainEvent>() ?? drop.AddComponent<RainEvent>();
            e.s = this;
            e.i = n;
            Objects.Add(drop);
            animators.Add(drop.GetComponent<Animator>());
        }
    }

    /// <summary>Shows the drops one by one from the first.</summary>
    public void StartSpawn()
    {
        StopCoroutine(_spawn);
        _spawn = StartCoroutine(ShowDrops());
    }

    /// <summary>No more drops appear, and those shown are hidden.</summary>
    public void StopSpawn()
    {
        StopCoroutine(_spawn);
        _spawn = null;
        Shown = 0;
        foreach (var drop in Objects)
        {
            drop.SetActive(false);
        }
    }

    /// <summary>Moves drop <paramref name="i"/> to a random point of the view and plays its fall from the start.</summary>
    public void SetNewPos(int i)
    {
        if ((uint)i >= (uint)Objects.Count)
        {
            return;
        }

        var camera = Camera is { IsDestroyed: false } kept ? kept : CameraMove.instance;
        float left, right, bottom, top;
        if (camera is { V_Left: { } l, V_Right: { } r, V_Bot: { } b, V_Top: { } t })
        {
            left = l.Transform.Position.X;
            right = r.Transform.Position.X;
            bottom = b.Transform.Position.Y;
            top = t.Transform.Position.Y;
        }
        else if (Engine.Rendering.Camera.Main is { } main)
        {
            var c = main.Transform.Position;
            var half = main.HalfExtents;
            (left, right, bottom, top) = (c.X - half.X, c.X + half.X, c.Y - half.Y, c.Y + half.Y);
        }
        else
        {
            return;
        }

        var x = Between(left - Margin, right + Margin);
        var y = Between(bottom - Margin, top + Margin);
        Objects[i].Transform.Position = new Vector3(x, y, 0f);
        if (animators[i] is { } animator)
        {
            animator.Play(FallState);
        }
    }

    /// <summary>The drop's animation state.</summary>
    public const string FallState = "fall";

    private float Between(float min, float max) => min + ((float)_random.NextDouble() * (max - min));

    private IEnumerator ShowDrops()
    {
        for (int n = 0; n < Objects.Count; n++)
        {
            Objects[n].SetActive(true);
            SetNewPos(n);
            Shown = n + 1;
            yield return SpawnWait;
        }

        _spawn = null;
    }
}
