using System.Numerics;
using System.Runtime.InteropServices;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// Draws the world as one camera sees it: sprites by sorting order and then height, the light map
/// multiplied over them when a global light exists, then the world labels. Reuses its buffers, so a
/// steady frame allocates nothing.
/// </summary>
public sealed class WorldRenderer
{
    private readonly BlendState _multiply = new()
    {
        ColorSourceBlend = Blend.DestinationColor,
        ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly FontTextMeasurer _measurer;
    private readonly LightMaps _lights;
    private RenderTarget2D? _lightMap;
    private Rendering.Color _uniform = Rendering.Color.White;
    private SortKey[] _keys = new SortKey[256];
    private SpriteRenderer[] _order = new SpriteRenderer[256];
    private WorldLabel[] _labels = new WorldLabel[64];
    private int[] _labelOrder = new int[64];

    public WorldRenderer(GraphicsDevice device, SpriteBatch batch, TextureCache textures, FontLibrary fonts, FontTextMeasurer measurer)
    {
        _device = device;
        _batch = batch;
        _textures = textures;
        _fonts = fonts;
        _measurer = measurer;
        _lights = new LightMaps(device);
    }

    /// <summary>Sprites drawn by the last <see cref="Draw"/> (after culling).</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>
    /// Decides how this camera's view is lit and renders the light map when point lights are in view; call
    /// before the world pass, since it switches render targets (back to <paramref name="restore"/>).
    /// Returns the colour to clear the view with (the background, lit).
    /// </summary>
    public Rendering.Color BeginCamera(Camera camera, int width, int height, RenderTarget2D? restore)
    {
        _lightMap = null;
        _uniform = Rendering.Color.White;
        if (!Light2D.HasGlobalLight || camera.Unlit)
        {
            return camera.BackgroundColor;
        }

        var view = new View(camera, width, height);
        if (!AnyPointLightIn(view))
        {
            // Even light: multiplying every sprite and the background by it equals a multiply pass, for free.
            _uniform = Light2D.GlobalLevel;
            return camera.BackgroundColor * _uniform;
        }

        // Soft lights need no full resolution; the map is drawn at half size and stretched smoothly.
        _lightMap = _lights.Render(_batch, new View(camera, Math.Max(1, width / 2), Math.Max(1, height / 2)), restore);
        return camera.BackgroundColor;
    }

    /// <summary>Draws into the current render target, which is <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(Camera camera, int width, int height)
    {
        var view = new View(camera, width, height);
        var count = CollectSprites(view);
        var lightMap = _lightMap;

        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        for (var i = 0; i < count; i++)
        {
            DrawSprite(_order[i], view);
        }

        _batch.End();
        SpritesDrawn = count;

        if (lightMap != null)
        {
            _batch.Begin(SpriteSortMode.Deferred, _multiply, SamplerState.LinearClamp);
            _batch.Draw(lightMap, new Microsoft.Xna.Framework.Rectangle(0, 0, width, height), XnaColor.White);
            _batch.End();
        }

        DrawLabels(view);
        Array.Clear(_order, 0, count);
    }

    private static bool AnyPointLightIn(in View view)
    {
        foreach (var light in Light2D.All.Items)
        {
            if (light.LightType != LightType2D.Point || light.Intensity <= 0f || light.OuterRadius <= 0f || !light.IsActiveAndEnabled)
            {
                continue;
            }

            var p = light.Transform.Position;
            var r = light.OuterRadius;
            if (p.X + r >= view.MinX && p.X - r <= view.MaxX && p.Y + r >= view.MinY && p.Y - r <= view.MaxY)
            {
                return true;
            }
        }

        return false;
    }

    private int CollectSprites(in View view)
    {
        var all = SpriteRenderer.All.Items;
        if (_keys.Length < all.Length)
        {
            var size = Math.Max(all.Length, _keys.Length * 2);
            _keys = new SortKey[size];
            _order = new SpriteRenderer[size];
        }

        var n = 0;
        for (var i = 0; i < all.Length; i++)
        {
            var r = all[i];
            var sprite = r.Sprite;
            if (sprite == null || r.Color.A <= 0f || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var p = r.Transform.Position;
            var s = r.Transform.LossyScale;
            // Cull with the sprite's largest extent from its pivot.
            var ext = MathF.Max(sprite.WorldSize.X * MathF.Abs(s.X), sprite.WorldSize.Y * MathF.Abs(s.Y));
            if (p.X + ext < view.MinX || p.X - ext > view.MaxX || p.Y + ext < view.MinY || p.Y - ext > view.MaxY)
            {
                continue;
            }

            _keys[n] = new SortKey(r.SortingOrder, p.Y, i);
            _order[n] = r;
            n++;
        }

        Array.Sort(_keys, _order, 0, n);
        return n;
    }

    private void DrawSprite(SpriteRenderer r, in View view)
    {
        var sprite = r.Sprite!;
        var texture = _textures.Resolve(sprite.Texture);
        if (texture == null)
        {
            return;
        }

        var t = r.Transform;
        var p = t.Position;
        var s = t.LossyScale;
        var flipX = r.FlipX ^ (s.X < 0f);
        var flipY = r.FlipY ^ (s.Y < 0f);
        var rect = sprite.Rect;
        // Pivot is from the bottom-left; the batch's origin is from the top-left. Flipping mirrors about the pivot.
        var px = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var py = flipY ? sprite.Pivot.Y : 1f - sprite.Pivot.Y;
        var origin = new XnaVector2(px * rect.Width, py * rect.Height);
        var k = view.PixelsPerUnit / sprite.PixelsPerUnit;
        var effects = (flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) |
                      (flipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        _batch.Draw(texture, view.ToScreen(p), SpriteDrawing.Source(sprite), SpriteDrawing.Premultiplied(Lit(r.Color)),
            -t.RotationZ * (MathF.PI / 180f), origin, new XnaVector2(MathF.Abs(s.X) * k, MathF.Abs(s.Y) * k), effects, 0f);
    }

    // Colour channels take the even light; opacity stays.
    private Rendering.Color Lit(Rendering.Color c) =>
        _uniform == Rendering.Color.White ? c : new Rendering.Color(c.R * _uniform.R, c.G * _uniform.G, c.B * _uniform.B, c.A);

    private void DrawLabels(in View view)
    {
        var all = WorldLabel.All.Items;
        if (all.Length == 0)
        {
            return;
        }

        if (_labels.Length < all.Length)
        {
            _labels = new WorldLabel[Math.Max(all.Length, _labels.Length * 2)];
            _labelOrder = new int[_labels.Length];
        }

        var n = 0;
        for (var i = 0; i < all.Length; i++)
        {
            var label = all[i];
            if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0f || !label.IsActiveAndEnabled)
            {
                continue;
            }

            var p = label.Transform.Position;
            if (p.X < view.MinX - 10f || p.X > view.MaxX + 10f || p.Y < view.MinY - 10f || p.Y > view.MaxY + 10f)
            {
                continue;
            }

            _labels[n] = label;
            _labelOrder[n] = label.SortingOrder;
            n++;
        }

        Array.Sort(_labelOrder, _labels, 0, n);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        for (var i = 0; i < n; i++)
        {
            DrawLabel(_labels[i], view);
        }

        _batch.End();
        Array.Clear(_labels, 0, n);
    }

    private void DrawLabel(WorldLabel label, in View view)
    {
        var px = (int)MathF.Round(label.FontSize * view.PixelsPerUnit);
        if (px < 2)
        {
            return;
        }

        px = Math.Min(px, 200);
        if (label.HostCache is not LabelLayout cache)
        {
            cache = new LabelLayout();
            label.HostCache = cache;
        }

        cache.Update(label, px, label.Width * view.PixelsPerUnit, _measurer);
        var anchor = view.ToScreen(label.Transform.Position);
        var origin = new XnaVector2(anchor.X - cache.AnchorX, anchor.Y - cache.AnchorY);
        TextDrawing.DrawRuns(_batch, _fonts, label.Text, cache.Layout.Runs, origin, label.Color, 1f);
    }

    /// <summary>The camera's mapping from world units to target pixels (y down on screen).</summary>
    internal readonly struct View
    {
        public readonly float CenterX;
        public readonly float CenterY;
        public readonly float PixelsPerUnit;
        public readonly float HalfWidth;
        public readonly float HalfHeight;
        public readonly float MinX;
        public readonly float MaxX;
        public readonly float MinY;
        public readonly float MaxY;

        public View(Camera camera, int width, int height)
        {
            var c = camera.Transform.Position;
            CenterX = c.X;
            CenterY = c.Y;
            PixelsPerUnit = camera.OrthographicSize > 0f ? height / (2f * camera.OrthographicSize) : 1f;
            HalfWidth = width * 0.5f;
            HalfHeight = height * 0.5f;
            MinX = c.X - HalfWidth / PixelsPerUnit;
            MaxX = c.X + HalfWidth / PixelsPerUnit;
            MinY = c.Y - HalfHeight / PixelsPerUnit;
            MaxY = c.Y + HalfHeight / PixelsPerUnit;
        }

        public XnaVector2 ToScreen(Vector3 world) =>
            new(HalfWidth + (world.X - CenterX) * PixelsPerUnit, HalfHeight - (world.Y - CenterY) * PixelsPerUnit);
    }

    /// <summary>Order, then higher y first (further back), then registration slot for a stable order.</summary>
    private readonly struct SortKey(int order, float y, int slot) : IComparable<SortKey>
    {
        private readonly int _order = order;
        private readonly float _y = y;
        private readonly int _slot = slot;

        public int CompareTo(SortKey other)
        {
            if (_order != other._order)
            {
                return _order < other._order ? -1 : 1;
            }

            if (_y != other._y)
            {
                return _y > other._y ? -1 : 1;
            }

            return _slot.CompareTo(other._slot);
        }
    }
}
