using Microsoft.Xna.Framework.Graphics;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// The host's side of a <see cref="Rendering.Texture"/>: decoded pixels first (decoding may happen on a
/// loading thread), a GPU texture once the drawing thread first needs it.
/// </summary>
internal sealed class HostTexture
{
    private byte[]? _pixels;

    public HostTexture(byte[] premultipliedRgba, int width, int height)
    {
        _pixels = premultipliedRgba;
        Width = width;
        Height = height;
    }

    public HostTexture(Texture2D gpu)
    {
        Gpu = gpu;
        Width = gpu.Width;
        Height = gpu.Height;
    }

    public int Width { get; }

    public int Height { get; }

    public Texture2D? Gpu { get; private set; }

    /// <summary>Drawing thread only.</summary>
    public Texture2D Upload(GraphicsDevice device)
    {
        if (Gpu != null)
        {
            return Gpu;
        }

        var gpu = new Texture2D(device, Width, Height, false, SurfaceFormat.Color);
        gpu.SetData(_pixels!);
        _pixels = null;
        Gpu = gpu;
        return gpu;
    }
}
