using Duskvale.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Duskvale.Engine.Rendering.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Duskvale.Engine.MonoGame;

/// <summary>Draws laid-out runs with the shipped fonts, each in its own colour and size.</summary>
internal static class TextDrawing
{
    /// <summary>
    /// <paramref name="origin"/> is the screen position of the layout's top-left corner; run positions are
    /// multiplied by <paramref name="scale"/> (canvas units to pixels). Runs without a colour tag take
    /// <paramref name="color"/>; tagged runs keep their colour but take its opacity.
    /// </summary>
    public static void DrawRuns(SpriteBatch batch, FontLibrary fonts, string text, ReadOnlySpan<TextRun> runs,
        XnaVector2 origin, EngineColor color, float scale)
    {
        foreach (ref readonly var run in runs)
        {
            if (run.Length <= 0 || run.Start < 0 || run.Start + run.Length > text.Length)
            {
                continue;
            }

            var c = run.HasColor ? run.Color.WithAlpha(run.Color.A * color.A) : color;
            if (c.A <= 0f)
            {
                continue;
            }

            var pixelSize = run.Size * scale;
            var font = fonts.Get(pixelSize);
            var fontPx = Math.Max(1, (int)MathF.Round(pixelSize));
            // Glyphs are drawn at their own whole pixel size, unstretched: stretching point-sampled glyphs drops columns.
            var position = new XnaVector2(MathF.Round(origin.X + run.X * scale), MathF.Round(origin.Y + run.Y * scale));
            var segment = new StringSegment(text, run.Start, run.Length);
            var xc = SpriteDrawing.Premultiplied(c);
            var s = XnaVector2.One;
            font.DrawText(batch, segment, position, xc, 0f, XnaVector2.Zero, s);
            if ((run.Style & FontStyle.Bold) != 0)
            {
                font.DrawText(batch, segment, position + new XnaVector2(FontLibrary.BoldOffset(fontPx), 0f), xc, 0f, XnaVector2.Zero, s);
            }
        }
    }
}
