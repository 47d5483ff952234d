using System.Numerics;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;

namespace Duskvale.Game.UI;

/// <summary>
/// The one tooltip of the interface: after the mouse rests a moment on something that explains itself
/// (<see cref="ITooltipSource"/> on the hovered object or above it), its text is shown beside the pointer, above
/// every screen and inside the window. The text is written again only when its source's version changes; a
/// frame in between allocates nothing.
/// </summary>
public sealed class Tooltip : Component
{
    /// <summary>Seconds the mouse rests before the tooltip shows.</summary>
    public const double Delay = 0.35;

    private static RuntimeInstance<Tooltip> _instance;

    public RectTransform? Frame;

    public Text? Label;

    /// <summary>The picture that follows the pointer during a drag.</summary>
    public Image? Ghost;

    /// <summary>Widest the text runs before it wraps, in canvas units.</summary>
    public float MaxWidth = 360f;

    /// <summary>Room between the frame's edge and the text, in canvas units.</summary>
    public float Padding = 12f;

    /// <summary>Where the frame sits from the pointer: right of and below it.</summary>
    public Vector2 Offset = new(18f, -22f);

    private readonly StringBuilder _text = new(256);
    private GameObject? _hovered;
    private ITooltipSource? _source;
    private Component? _sourceComponent;
    private int _version;
    private bool _written;
    private double _since;

    public static Tooltip? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>Whether the tooltip is on screen now.</summary>
    public bool IsShown => Frame is { GameObject.ActiveSelf: true };

    /// <summary>The text on screen, empty while hidden.</summary>
    public string ShownText => IsShown && Label != null ? Label.Value : string.Empty;

    public override void Awake()
    {
        if (instance is { } kept && kept != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        if (Transform.Parent is null)
        {
            DontDestroyOnLoad(GameObject);
        }

        Hide();
    }

    public override void OnDestroy() => _instance.Forget(this);

    public override void LateUpdate()
    {
        var pointer = EventSystem.Current.GetPointer(0);
        var hovered = pointer?.PointerEnter;
        if (pointer == null || pointer.IsPressed || hovered is null or { IsDestroyed: true })
        {
            // A press or a drag is no time for explanations; hovering again after it brings the tooltip back.
            _hovered = null;
            _source = null;
            Hide();
            return;
        }

        if (hovered != _hovered)
        {
            _hovered = hovered;
            _source = Find(hovered, out _sourceComponent);
            _written = false;
            _since = Time.UnscaledTime;
            Hide();
        }

        if (_source == null || _sourceComponent is not { IsActiveAndEnabled: true } || Time.UnscaledTime - _since < Delay)
        {
            Hide();
            return;
        }

        var version = _source.TooltipVersion;
        if (!_written || version != _version)
        {
            _written = true;
            _version = version;
            _text.Clear();
            if (!_source.WriteTooltip(_text) || _text.Length == 0)
            {
                _text.Clear();
            }

            Write();
        }

        if (_text.Length == 0)
        {
            Hide();
            return;
        }

        Show(pointer.Position);
    }

    /// <summary>Shows <paramref name="picture"/> under the pointer (screen position, y up) while something is dragged.</summary>
    public void DragPicture(Sprite? picture, Vector2 screen)
    {
        if (Ghost == null || Ghost.RectTransform.FindCanvas() is not { } canvas)
        {
            return;
        }

        if (Ghost.Sprite != picture)
        {
            Ghost.Sprite = picture;
        }

        Ghost.RectTransform.AnchoredPosition = canvas.ScreenToCanvas(screen);
        if (!Ghost.GameObject.ActiveSelf)
        {
            Ghost.GameObject.SetActive(picture != null);
        }
    }

    public void EndDragPicture()
    {
        if (Ghost is { GameObject.ActiveSelf: true } ghost)
        {
            ghost.GameObject.SetActive(false);
            ghost.Sprite = null;
        }
    }

    /// <summary>The nearest source from the hovered object up to its canvas.</summary>
    public static ITooltipSource? Find(GameObject? hovered, out Component? component)
    {
        for (var t = hovered?.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy)
            {
                break;
            }

            for (var i = 0; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is ITooltipSource source and Component { IsActiveAndEnabled: true } c)
                {
                    component = c;
                    return source;
                }
            }

            if (go.GetComponent<Canvas>() is { IsRootCanvas: true })
            {
                break;
            }
        }

        component = null;
        return null;
    }

    // Sizes the label to the text: one line up to the widest, wrapped beyond it.
    private void Write()
    {
        if (Label == null || Frame == null)
        {
            return;
        }

        Label.Value = _text.Length == 0 ? string.Empty : _text.ToString();
        if (_text.Length == 0)
        {
            return;
        }

        var label = Label.RectTransform;
        label.SizeDelta = new Vector2(MaxWidth, label.SizeDelta.Y);
        var width = MathF.Min(MathF.Ceiling(Label.PreferredWidth) + 1f, MaxWidth);
        label.SizeDelta = new Vector2(width, label.SizeDelta.Y);
        var height = MathF.Ceiling(Label.PreferredHeight);
        label.SizeDelta = new Vector2(width, height);
        Frame.SizeDelta = new Vector2(width + (2 * Padding), height + (2 * Padding));
    }

    // Beside the pointer, turned to the other side of it where the window ends, and never past an edge.
    private void Show(Vector2 screen)
    {
        if (Frame == null || Frame.FindCanvas() is not { } canvas)
        {
            return;
        }

        var at = canvas.ScreenToCanvas(screen);
        var view = canvas.Size;
        var size = Frame.SizeDelta;
        var x = at.X + Offset.X;
        if (x + size.X > view.X)
        {
            x = at.X - Offset.X - size.X;
        }

        // The frame hangs from its top-left corner.
        var top = at.Y + Offset.Y;
        if (top - size.Y < 0)
        {
            top = at.Y - Offset.Y + size.Y;
        }

        x = Math.Clamp(x, 0f, MathF.Max(view.X - size.X, 0f));
        top = Math.Clamp(top, MathF.Min(size.Y, view.Y), view.Y);
        var position = new Vector2(MathF.Round(x), MathF.Round(top));
        if (Frame.AnchoredPosition != position)
        {
            Frame.AnchoredPosition = position;
        }

        if (!Frame.GameObject.ActiveSelf)
        {
            Frame.GameObject.SetActive(true);
        }
    }

    private void Hide()
    {
        if (Frame is { GameObject.ActiveSelf: true } frame)
        {
            frame.GameObject.SetActive(false);
        }
    }
}
