using System.Numerics;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.UI;

/// <summary>Something drawn in a rect transform's rectangle: a picture or a label. One per object.</summary>
public abstract class Graphic : Component
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    private Color _tint = Color.White;

    /// <summary>The colour set by content and game code (opacity in alpha).</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether a pointer over this graphic hits it (and so reaches its object's handlers).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Multiplier set by a selectable's state (normal, highlighted, pressed, disabled).</summary>
    public Color TintColor
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="TintColor"/>.</summary>
    public Color DrawColor => color * _tint;

    /// <summary>The graphic's rectangle on the canvas (added when the object has none).</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when a point (canvas units) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => RectTransform.CanvasRect.Contains(canvasPoint);
}
