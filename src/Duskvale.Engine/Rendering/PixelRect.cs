namespace Duskvale.Engine.Rendering;

/// <summary>A rectangle in texture pixels, top-left origin (as the picture file stores rows).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool FitsInside(int textureWidth, int textureHeight) =>
        X >= 0 && Y >= 0 && Width >= 0 && Height >= 0 && Right <= textureWidth && Bottom <= textureHeight;
}
