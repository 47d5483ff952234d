using Duskvale.Content;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Assets;

/// <summary>Turns a picture file into a texture. The host loads pixels to the GPU; the headless engine reads only the size.</summary>
public interface ITextureLoader
{
    /// <param name="assetPath">The picture's asset path without ending, e.g. "ui/frames".</param>
    /// <param name="file">The PNG file.</param>
    /// <exception cref="AssetLoadException">The file is not a usable picture.</exception>
    Texture Load(string assetPath, string file);
}
