using System.Numerics;

namespace Duskvale.Engine.Rendering;

/// <summary>
/// A piece of a texture: its rectangle, the pivot it is placed by (0..1 from bottom-left, like world
/// space), how many pixels make one world unit, and an optional nine-slice border.
/// </summary>
public sealed class Sprite
{
    /// <summary>How many texture pixels make one world unit unless a sprite says otherwise.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>A sprite cut from a texture, with its pivot and nine-slice border.</summary>
    public Sprite(Texture texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit,
        SpriteBorder border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!rect.FitsInside(texture.Width, texture.Height))
        {
            throw new ArgumentException($"Sprite rect {rect} lies outside {texture}", nameof(rect));
        }

        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "must be positive");
        }

        if (border.Left < 0 || border.Right < 0 || border.Top < 0 || border.Bottom < 0 ||
            border.Left + border.Right > rect.Width || border.Top + border.Bottom > rect.Height)
        {
            throw new ArgumentException($"Border {border} does not fit sprite rect {rect}", nameof(border));
        }

        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name ?? texture.AssetPath;
    }

    /// <summary>A sprite covering the whole texture, pivot in the centre.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture Texture { get; }

    /// <summary>The sprite's rectangle in the texture, in pixels.</summary>
    public PixelRect Rect { get; }

    /// <summary>The point the sprite is placed by, in 0..1 of its rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>How many of its pixels make one world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The nine-slice border in pixels; zero when the sprite is not sliced.</summary>
    public SpriteBorder Border { get; }

    /// <summary>The sprite's name, as animation frames and content refer to it.</summary>
    public string Name { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <inheritdoc />
    public override string ToString() => Name;
}
