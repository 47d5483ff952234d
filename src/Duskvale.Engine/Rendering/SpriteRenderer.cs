using Duskvale.Engine.Animation;

namespace Duskvale.Engine.Rendering;

/// <summary>Draws a sprite at its object's position, sorted by <see cref="SortingOrder"/> and then by height on screen.</summary>
public sealed class SpriteRenderer : Component, IRenderListMember, ISpriteTarget
{
    /// <summary>The sprite drawn; nothing is drawn while it is null.</summary>
    public Sprite? Sprite;

    /// <summary>Tint multiplied into the picture; alpha is the opacity.</summary>
    public Color Color = Color.White;

    /// <summary>Mirrors the sprite left to right.</summary>
    public bool FlipX;

    /// <summary>Mirrors the sprite top to bottom.</summary>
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

    /// <inheritdoc />
    public override void OnEnable() => All.Add(this);

    /// <inheritdoc />
    public override void OnDisable() => All.Remove(this);

    /// <inheritdoc />
    public override void OnDestroy() => All.Remove(this);
}
