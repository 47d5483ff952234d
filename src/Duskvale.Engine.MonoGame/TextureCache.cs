using Duskvale.Content;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Microsoft.Xna.Framework.Graphics;
using Texture = Duskvale.Engine.Rendering.Texture;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// Pictures for the drawing passes. Decoding may run on any thread; GPU upload happens on the drawing
/// thread the first time a picture is drawn. A picture that cannot be read is logged once and skipped.
/// </summary>
public sealed class TextureCache : ITextureLoader
{
    private readonly string _contentRoot;
    private readonly HashSet<string> _failed = [];
    private GraphicsDevice? _device;
    private Texture2D? _white;

    public TextureCache(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>A 1x1 white picture for filled rectangles.</summary>
    public Texture2D White => _white ?? throw new InvalidOperationException("Graphics not attached");

    internal void Attach(GraphicsDevice device)
    {
        _device = device;
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Microsoft.Xna.Framework.Color.White]);
    }

    /// <summary>Reads a PNG into a texture whose pixels reach the GPU when first drawn.</summary>
    /// <exception cref="AssetLoadException">The file is missing or not a readable picture.</exception>
    public Texture Load(string assetPath, string file)
    {
        try
        {
            var rgba = PngDecoder.Decode(File.ReadAllBytes(file), out var w, out var h);
            return new Texture(assetPath, w, h) { Native = new HostTexture(rgba, w, h) };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(file, 0, 0, e.Message, e);
        }
    }

    /// <summary>The GPU texture behind a picture, loading it from content by asset path if nobody did; null if it cannot be had.</summary>
    public Texture2D? Resolve(Texture texture)
    {
        switch (texture.Native)
        {
            case HostTexture host:
                return _device == null ? null : host.Upload(_device);
            case Texture2D gpu:
                return gpu;
            case null:
                return LoadFromContent(texture);
            default:
                return null;
        }
    }

    private Texture2D? LoadFromContent(Texture texture)
    {
        if (_device == null || _failed.Contains(texture.AssetPath))
        {
            return null;
        }

        var file = Path.Combine(_contentRoot, texture.AssetPath.Replace('/', Path.DirectorySeparatorChar) + ".png");
        try
        {
            var rgba = PngDecoder.Decode(File.ReadAllBytes(file), out var w, out var h);
            var host = new HostTexture(rgba, w, h);
            texture.Native = host;
            return host.Upload(_device);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _failed.Add(texture.AssetPath);
            Log.Error($"Picture {file} cannot be drawn: {e.Message}");
            return null;
        }
    }
}
