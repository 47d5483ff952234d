/*
 * Carries a window-pixel target and derives the position and scale SpriteBatch.Draw takes.
 */
using Microsoft.Xna.Framework;

namespace Duskvale.Engine.MonoGame;

/// <summary>A screen rectangle with float edges, y down.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public Vector2 ToVectorPosition() => new(X, Y);

    /// <summary>
    /// An empty source gives scale 0, not a division by zero.
    /// </summary>
    public Vector2 ScaleFor(int sourceWidth, int sourceHeight) =>
        new(sourceWidth > 0 ? Width / sourceWidth : 0f, sourceHeight > 0 ? Height / sourceHeight : 0f);
}
