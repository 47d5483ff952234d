namespace Duskvale.ArtGen.Sheets;

/// <summary>One sprite of a sheet. Rect is top-left origin; pivot is 0..1 from bottom-left; border is left, bottom, right, top.</summary>
public sealed record SpriteEntry(string Name, int X, int Y, int Width, int Height, float PivotX, float PivotY, int[]? Border);
