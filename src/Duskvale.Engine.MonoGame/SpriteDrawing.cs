using Duskvale.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Duskvale.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Duskvale.Engine.MonoGame;

/// <summary>Sprite batch helpers shared by the world and interface passes.</summary>
internal static class SpriteDrawing
{
    /// <summary>Premultiplied colour for the alpha-blended batch.</summary>
    public static XnaColor Premultiplied(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static Rectangle Source(Sprite sprite) =>
        new(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);

    /// <summary>
    /// Draws a sprite stretched into a screen rectangle; with a border, the corners keep their size
    /// (scaled by <paramref name="borderScale"/>) and the edges and middle stretch.
    /// </summary>
    public static void NineSlice(SpriteBatch batch, Texture2D texture, Sprite sprite, RectangleF dest, XnaColor color, float borderScale)
    {
        var b = sprite.Border;
        if (b.IsZero)
        {
            batch.Draw(texture, dest.ToVectorPosition(), Source(sprite), color, 0f, Vector2.Zero, dest.ScaleFor(sprite.Rect.Width, sprite.Rect.Height), SpriteEffects.None, 0f);
            return;
        }

        var r = sprite.Rect;
        // Source columns and rows (texture pixels, top-left origin; Top border is at the picture's top).
        Span<int> sx = [r.X, r.X + b.Left, r.Right - b.Right, r.Right];
        Span<int> sy = [r.Y, r.Y + b.Top, r.Bottom - b.Bottom, r.Bottom];
        var left = b.Left * borderScale;
        var right = b.Right * borderScale;
        var top = b.Top * borderScale;
        var bottom = b.Bottom * borderScale;
        // Shrink the borders evenly when the target is smaller than both borders together.
        if (left + right > dest.Width && left + right > 0)
        {
            var k = dest.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (top + bottom > dest.Height && top + bottom > 0)
        {
            var k = dest.Height / (top + bottom);
            top *= k;
            bottom *= k;
        }

        Span<float> dx = [dest.X, dest.X + left, dest.X + dest.Width - right, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + top, dest.Y + dest.Height - bottom, dest.Y + dest.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var sw = sx[col + 1] - sx[col];
                var sh = sy[row + 1] - sy[row];
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0)
                {
                    continue;
                }

                batch.Draw(texture, new Vector2(dx[col], dy[row]), new Rectangle(sx[col], sy[row], sw, sh), color, 0f,
                    Vector2.Zero, new Vector2(dw / sw, dh / sh), SpriteEffects.None, 0f);
            }
        }
    }
}
