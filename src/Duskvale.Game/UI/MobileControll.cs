using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.UI;

/// <summary>
/// The on-screen stick. Its offset from the base centre, unclamped, is the hero's walking direction; the knob
/// stays inside the bound markers. WASD and the arrow keys push the same offset while the stick is not held.
/// </summary>
public sealed class MobileControll : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float FadedAlpha = 0.5f;

    /// <summary>The base picture; the knob and the bound markers are laid out in its local units.</summary>
    public Image? bcJoy;

    /// <summary>The knob picture.</summary>
    public Image? joy;

    /// <summary>Offset of the pointer from the base centre in the base's local units.</summary>
    public Vector2 distance;

    public GameObject? player;

    /// <summary>The last offset whose coordinates needed no clamping, per coordinate.</summary>
    public Vector2 oldPos;

    /// <summary>Bound markers: 0 right, 1 left, 2 top, 3 bottom.</summary>
    public RectTransform?[] maxTr = new RectTransform?[4];

    public HERO? hero;

    /// <summary>The one stick of the interface, for the hero's controller.</summary>
    public static MobileControll? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    private static RuntimeInstance<MobileControll> _instance;

    private bool _pointerHeld;
    private bool _keysHeld;

    /// <summary>True while the stick is held or a movement key pushes it.</summary>
    public bool IsPushed => _pointerHeld || _keysHeld;

    public override void Awake()
    {
        instance = this;
        WorldLinks.StopControls = StopIfPushed;
        SetAlpha(FadedAlpha);
        FindPlayer();
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public override void Update()
    {
        if (_pointerHeld)
        {
            return;
        }

        // Letters typed into a text field (the chat) are text, not steps; outside a location there is no world to walk.
        var keys = EventSystem.Current.FocusedInputField != null || !UILoadLocations.EndLoadLoc ? Vector2.Zero : KeyBindings.MoveVector;
        if (keys != Vector2.Zero)
        {
            _keysHeld = true;
            Push(keys * KeyReach());
        }
        else if (_keysHeld)
        {
            _keysHeld = false;
            Stop();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ControllerPlayer.ControllRayCast = false;
        _pointerHeld = true;
        _keysHeld = false;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_pointerHeld || bcJoy == null)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(bcJoy.RectTransform, eventData.Position, out var local))
        {
            return;
        }

        Push(local);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pointerHeld)
        {
            return;
        }

        _pointerHeld = false;
        Stop();
    }

    /// <summary>Sets the offset to a point in the base's local units: the hero's target takes it whole, the knob clamped.</summary>
    public void Push(Vector2 local)
    {
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y))
        {
            return;
        }

        SetAlpha(1f);
        distance = local;
        var clamped = local;
        if (Marker(0) is { } right && clamped.X > right.X)
        {
            clamped.X = right.X;
        }

        if (Marker(1) is { } left && clamped.X < left.X)
        {
            clamped.X = left.X;
        }

        if (Marker(2) is { } top && clamped.Y > top.Y)
        {
            clamped.Y = top.Y;
        }

        if (Marker(3) is { } bottom && clamped.Y < bottom.Y)
        {
            clamped.Y = bottom.Y;
        }

        if (clamped.X == local.X)
        {
            oldPos.X = local.X;
        }

        if (clamped.Y == local.Y)
        {
            oldPos.Y = local.Y;
        }

        if (joy != null)
        {
            joy.RectTransform.AnchoredPosition = clamped;
        }
    }

    private void StopIfPushed()
    {
        _pointerHeld = false;
        _keysHeld = false;
        Stop();
    }

    /// <summary>Release: the hero stops and idles, the stick fades, world taps count again.</summary>
    public void Stop()
    {
        distance = Vector2.Zero;
        if (joy != null)
        {
            joy.RectTransform.AnchoredPosition = Vector2.Zero;
        }

        SetAlpha(FadedAlpha);
        FindPlayer();
        if (hero is { IsDestroyed: false })
        {
            hero.Idle();
        }

        ControllerPlayer.ControllRayCast = true;
    }

    /// <summary>The x of the point the hero walks towards.</summary>
    public float Horizontal() => PlayerPosition().X + distance.X;

    /// <summary>The y of the point the hero walks towards.</summary>
    public float Vertical() => PlayerPosition().Y + distance.Y;

    private Vector3 PlayerPosition()
    {
        FindPlayer();
        return player is { IsDestroyed: false } p ? p.Transform.Position : Vector3.Zero;
    }

    private void FindPlayer()
    {
        if (player is { IsDestroyed: false })
        {
            return;
        }

        player = GameObject.FindWithTag("Player");
        hero = player?.GetComponent<HERO>();
    }

    private Vector2? Marker(int index) =>
        index < maxTr.Length && maxTr[index] is { IsDestroyed: false } m ? m.AnchoredPosition : null;

    // A key push goes as far as the right bound, so keys and a full stick walk alike.
    private float KeyReach() => Marker(0) is { } right && right.X > 0f ? right.X : 1f;

    private void SetAlpha(float alpha)
    {
        foreach (var image in (ReadOnlySpan<Image?>)[bcJoy, joy])
        {
            if (image != null)
            {
                image.Color = image.Color.WithAlpha(alpha);
            }
        }
    }
}
