/*
 * Draws one frame of interface from the items UITree collects, in the order collected. Draw turns
 * each item's clip into a scissor rectangle, makes sure a batch is open for it, and hands the item
 * to the image, text or caret method, which maps canvas units to window pixels. Those methods rely
 * on the batch being open; _open and _clip record its state. DrawRadial alone closes the batch to
 * draw triangles directly, and reopens it before returning.
 */
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Duskvale.Engine.Rendering.Color;
using Rect = Duskvale.Engine.UI.Rect;
using Vector2 = System.Numerics.Vector2;
using Vector3 = Microsoft.Xna.Framework.Vector3;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// Draws the interface over the world: canvases in order, images (simple, nine-slice, filled), texts with
/// their markup runs, input-field selection and caret, each cut to its scroll area with a scissor
/// rectangle. One sprite batch runs per stretch of items with the same clip.
/// </summary>
public sealed class UiRenderer
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly List<UIDrawItem> _items = [];
    /// <summary>
    /// Without ScissorTestEnable the device ignores the scissor rectangle. Culling is off so that
    /// fan triangles show whichever way they wind.
    /// </summary>
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly BasicEffect _effect;
    /// <summary>
    /// A polygon of n points splits into n - 2 triangles of three vertices, so this holds the
    /// largest fill; five points use nine entries.
    /// </summary>
    private readonly VertexPositionColorTexture[] _fan = new VertexPositionColorTexture[(Image.MaxFillVertices - 2) * 3];
    /// <summary>
    /// Reused by each radial fill; only the entries up to the count GetFillPolygon returns are
    /// current.
    /// </summary>
    private readonly Vector2[] _polygon = new Vector2[Image.MaxFillVertices];
    private readonly Vector2[] _polygonUv = new Vector2[Image.MaxFillVertices];
    private bool _open;
    /// <summary>
    /// Clip of the batch now open, needed again when that batch ends.
    /// </summary>
    private XnaRectangle _clip;

    public UiRenderer(GraphicsDevice device, SpriteBatch batch, TextureCache textures, FontLibrary fonts)
    {
        _device = device;
        _batch = batch;
        _textures = textures;
        _fonts = fonts;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
    }

    /// <summary>Items drawn by the last <see cref="Draw"/>.</summary>
    public int ItemsDrawn { get; private set; }

    public void Draw()
    {
        UITree.CollectDrawItems(_items);
        var full = new XnaRectangle(0, 0, Screen.Width, Screen.Height);
        _clip = full;
        _open = false;
        foreach (var item in _items)
        {
            var clip = item.IsClipped ? ToScissor(item.Canvas, item.Clip) : full;
            if (clip.Width <= 0 || clip.Height <= 0)
            {
                continue;
            }

            // The _open test is needed for the first item: _clip already equals the full screen
            // then, though no batch has begun.
            if (!_open || clip != _clip)
            {
                // The flush must come before _clip changes, because it draws the queued sprites
                // with the old clip.
                Flush();
                _clip = clip;
                Open();
            }

            if (item.Kind == UIDrawItemKind.Caret && item.InputField != null)
            {
                DrawCaret(item.Canvas, item.InputField);
            }
            else if (item.Graphic is Image image)
            {
                DrawImage(item.Canvas, image);
            }
            else if (item.Graphic is Text text)
            {
                DrawText(item.Canvas, text);
            }
        }

        // Ends the last batch, which no later clip change would close.
        Flush();
        ItemsDrawn = _items.Count;
        _items.Clear();
    }

    private void Open()
    {
        _device.ScissorRectangle = _clip;
        // AlphaBlend expects premultiplied colours, which is why tints pass through
        // SpriteDrawing.Premultiplied and pictures through PngDecoder.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, null, _scissor);
        _open = true;
    }

    private void Flush()
    {
        if (_open)
        {
            // A deferred batch sends its sprites to the device only in End, so the scissor
            // rectangle in force at this moment is the one that cuts them.
            _device.ScissorRectangle = _clip;
            _batch.End();
            _open = false;
        }
    }

    /// <summary>
    /// Rounds outwards so that partly covered pixels stay visible: edges at 10.4 and 20.2 become 10
    /// and 21, a width of 11. A clip wholly off screen ends up with zero size, and Draw skips it.
    /// </summary>
    private static XnaRectangle ToScissor(Canvas canvas, Rect clip)
    {
        var r = canvas.CanvasToWindow(clip);
        var x0 = (int)MathF.Floor(Math.Max(0f, r.X));
        var y0 = (int)MathF.Floor(Math.Max(0f, r.Y));
        var x1 = (int)MathF.Ceiling(Math.Min(Screen.Width, r.X + r.Width));
        var y1 = (int)MathF.Ceiling(Math.Min(Screen.Height, r.Y + r.Height));
        return new XnaRectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static RectangleF ToWindow(Canvas canvas, Rect rect)
    {
        var r = canvas.CanvasToWindow(rect);
        return new RectangleF(r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>
    /// The cases are tried in order: no sprite, sliced, radial, then a plain or straight-filled
    /// picture. A fully transparent image or an unavailable texture draws nothing.
    /// </summary>
    private void DrawImage(Canvas canvas, Image image)
    {
        var color = image.DrawColor;
        if (color.A <= 0f)
        {
            return;
        }

        var xc = SpriteDrawing.Premultiplied(color);
        var sprite = image.Sprite;
        var texture = sprite == null ? _textures.White : _textures.Resolve(sprite.Texture);
        if (texture == null)
        {
            return;
        }

        if (sprite == null)
        {
            if (image.GetFillQuad(out var plain, out _))
            {
                var d = ToWindow(canvas, plain);
                // The white picture is 1x1, so the scale equals the size in pixels.
                _batch.Draw(texture, d.ToVectorPosition(), null, xc, 0f, XnaVector2.Zero, new XnaVector2(d.Width, d.Height), SpriteEffects.None, 0f);
            }

            return;
        }

        if (image.Type == ImageType.Sliced)
        {
            // Borders are in texture pixels, so the canvas scale is included to bring them to
            // window pixels.
            SpriteDrawing.NineSlice(_batch, texture, sprite, ToWindow(canvas, image.DrawRect), xc, image.BorderScale * canvas.ScaleFactor);
            return;
        }

        if (image.IsRadialFill)
        {
            DrawRadial(canvas, image, texture, sprite, xc);
            return;
        }

        if (!image.GetFillQuad(out var rect, out var uv))
        {
            return;
        }

        var dest = ToWindow(canvas, rect);
        // Picks the part of the sprite the fill shows. For a 32x32 sprite whose fill covers the
        // bottom quarter, YMax is 0.25, so the source starts 24 rows down and is 8 high. The
        // minimum of one pixel keeps the divisions in the draw call away from zero.
        var s = sprite.Rect;
        // uv runs from the bottom-left; texture rows run from the top.
        var src = new XnaRectangle(
            s.X + (int)MathF.Round(uv.X * s.Width),
            s.Y + (int)MathF.Round((1f - uv.YMax) * s.Height),
            Math.Max(1, (int)MathF.Round(uv.Width * s.Width)),
            Math.Max(1, (int)MathF.Round(uv.Height * s.Height)));
        _batch.Draw(texture, dest.ToVectorPosition(), src, xc, 0f, XnaVector2.Zero,
            new XnaVector2(dest.Width / src.Width, dest.Height / src.Height), SpriteEffects.None, 0f);
    }

    // A radial fill is a triangle fan, which the sprite batch cannot draw: it goes out on its own.
    private void DrawRadial(Canvas canvas, Image image, Texture2D texture, Sprite sprite, Microsoft.Xna.Framework.Color color)
    {
        var n = image.GetFillPolygon(_polygon, _polygonUv);
        // Fewer than three points enclose no area.
        if (n < 3)
        {
            return;
        }

        var s = sprite.Rect;
        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        var v = 0;
        // Unrolls the fan around point 0: five points give triangles 0-1-2, 0-2-3 and 0-3-4.
        for (var i = 1; i < n - 1; i++)
        {
            _fan[v++] = Vertex(canvas, _polygon[0], _polygonUv[0]);
            _fan[v++] = Vertex(canvas, _polygon[i], _polygonUv[i]);
            _fan[v++] = Vertex(canvas, _polygon[i + 1], _polygonUv[i + 1]);
        }

        // Sprites queued earlier must reach the device first, or they would cover this image
        // instead of lying under it.
        Flush();
        _effect.Texture = texture;
        // Maps window pixels straight to the screen with the origin at the top left and y down,
        // matching what CanvasToWindow returns for sprites.
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, Screen.Width, Screen.Height, 0, 0, 1);
        _effect.View = Matrix.Identity;
        _effect.World = Matrix.Identity;
        // No batch is open to set these states, so they are set by hand to match Open.
        _device.BlendState = BlendState.AlphaBlend;
        _device.SamplerStates[0] = SamplerState.PointClamp;
        _device.RasterizerState = _scissor;
        _device.ScissorRectangle = _clip;
        _device.DepthStencilState = DepthStencilState.None;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // Only the v vertices written for this image are drawn; entries left from a larger
            // fill are ignored.
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _fan, 0, v / 3);
        }

        // Restores the open batch, with the same clip, that Draw and the next item count on.
        Open();

        VertexPositionColorTexture Vertex(Canvas c, Vector2 position, Vector2 uv)
        {
            var w = c.CanvasToWindow(position);
            // Goes from sprite-relative uv, which starts at the bottom, to whole-texture
            // coordinates. For a sprite at x 64, 32 wide, in a 128-wide texture, uv.X 0.5 gives 80
            // / 128 = 0.625.
            var tex = new XnaVector2((s.X + uv.X * s.Width) / tw, (s.Y + (1f - uv.Y) * s.Height) / th);
            return new VertexPositionColorTexture(new Vector3(w.X, w.Y, 0f), color, tex);
        }
    }

    private void DrawText(Canvas canvas, Text text)
    {
        var source = text.Value;
        if (string.IsNullOrEmpty(source) || text.DrawColor.A <= 0f)
        {
            return;
        }

        var scale = canvas.ScaleFactor;
        foreach (ref readonly var run in text.Layout.Runs)
        {
            // Skips runs that are empty or reach outside the string, which could not form a valid
            // segment.
            if (run.Length <= 0 || run.Start < 0 || run.Start + run.Length > source.Length)
            {
                continue;
            }

            var c = text.RunColor(run);
            if (c.A <= 0f)
            {
                continue;
            }

            var fontPx = FontTextMeasurer.PixelSize(run.Size, scale);
            var font = _fonts.Get(fontPx);
            var p = canvas.CanvasToWindow(text.RunPosition(run));
            // Whole-pixel positions keep point-sampled glyphs aligned with the screen grid.
            var position = new XnaVector2(MathF.Round(p.X), MathF.Round(p.Y));
            var segment = new StringSegment(source, run.Start, run.Length);
            var xc = SpriteDrawing.Premultiplied(c);
            var k = XnaVector2.One;
            font.DrawText(_batch, segment, position, xc, 0f, XnaVector2.Zero, k);
            // Bold is made by drawing the run a second time, shifted sideways by an offset that
            // depends on the pixel size.
            if ((run.Style & UI.FontStyle.Bold) != 0)
            {
                font.DrawText(_batch, segment, position + new XnaVector2(FontLibrary.BoldOffset(fontPx), 0f), xc, 0f, XnaVector2.Zero, k);
            }
        }
    }

    private void DrawCaret(Canvas canvas, InputField field)
    {
        var selection = field.SelectionRect;
        // The selection is filled before the caret, so the caret stays visible on top of it.
        if (!selection.IsEmpty)
        {
            Fill(ToWindow(canvas, selection), field.SelectionColor);
        }

        if (field.CaretVisible)
        {
            var caret = ToWindow(canvas, field.CaretRect);
            // At least one pixel wide, so the caret survives down-scaling.
            Fill(caret with { Width = MathF.Max(1f, caret.Width) }, field.CaretColor);
        }
    }

    private void Fill(RectangleF r, EngineColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A <= 0f)
        {
            return;
        }

        _batch.Draw(_textures.White, r.ToVectorPosition(), null, SpriteDrawing.Premultiplied(color), 0f, XnaVector2.Zero,
            new XnaVector2(r.Width, r.Height), SpriteEffects.None, 0f);
    }
}
