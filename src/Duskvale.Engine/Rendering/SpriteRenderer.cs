using Duskvale.Engine.Animation;

namespace Duskvale.Engine.Rendering;

/// <summary>Draws a sprite at its object's position, sorted by <see cref="SortingOrder"/> and then by height on screen.</summary>
public sealed class SpriteRenderer : Component, IRenderListMember, ISpriteTarget
{
    public Sprite? Sprite;

    /// <summary>Tint multiplied into the picture; alpha is the opacity.</summary>
    public Color Color = Color.White;

    public bool FlipX;

    public bool FlipY;

    /// <summary>Higher numbers draw on top; equal numbers draw lower objects (smaller y) on top.</summary>
    public int SortingOrder;

    /// <summary>All enabled renderers of active objects, for the host's drawing pass.</summary>
    public static RenderList<SpriteRenderer> All { get; } = new();

    int IRenderListMember.ListIndex { get; set; } = -1;

    Sprite? ISpriteTarget.Sprite
    {
        get => Sprite;
        set => Sprite = value;
    }

    public override void OnEnable() => All.Add(this);

    public override void OnDisable() => All.Remove(this);

    public override void OnDestroy() => All.Remove(this);
}
