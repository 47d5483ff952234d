using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Assets;

/// <summary>
/// Loads assets from a content folder by asset path and keeps each one for the life of the store.
/// What a path means depends on the type asked for: a picture (".png"), a sheet (".sheet.yaml"),
/// a sprite ("sheet:name" or a whole picture), a prefab or data asset (".yaml"), or a registered kind.
/// A missing asset gives null; a broken one throws <see cref="AssetLoadException"/> naming the file and line.
/// </summary>
public sealed class ContentStore
{
    /// <summary>The ending of scene, prefab and data files.</summary>
    public const string YamlEnding = ".yaml";
    /// <summary>The ending of pictures.</summary>
    public const string PngEnding = ".png";
    /// <summary>The ending of animation sets.</summary>
    public const string AnimationSetEnding = ".anim.yaml";

    private readonly object _gate = new();
    private readonly Dictionary<(string Path, Type Type), object> _cache = new();
    private readonly Dictionary<Type, Func<ContentStore, string, object?>> _loaders = new();

    // Data assets whose files carry their kind in the name, so a check over content/ knows what each file is.
    private readonly Dictionary<Type, string> _endings = new() { [typeof(AnimationSet)] = AnimationSetEnding };

    /// <summary>A store over a content folder; pictures load through the given loader.</summary>
    public ContentStore(string root, ITextureLoader? textures = null)
    {
        Root = Path.GetFullPath(root);
        Textures = textures ?? new PngHeaderTextureLoader();
        RegisterLoader(AudioFiles.Load);
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>What turns picture files into textures.</summary>
    public ITextureLoader Textures { get; }

    /// <summary>Teaches the store a kind of asset it cannot read by itself (sounds, for instance).</summary>
    public void RegisterLoader<T>(Func<ContentStore, string, T?> loader)
        where T : class
    {
        lock (_gate)
        {
            _loaders[typeof(T)] = (store, path) => loader(store, path);
        }
    }

    /// <summary>Gives a kind of data asset its own file ending (like ".anim.yaml" for animation sets).</summary>
    public void RegisterEnding<T>(string ending)
        where T : class
    {
        lock (_gate)
        {
            _endings[typeof(T)] = ending;
        }
    }

    /// <summary>The file ending a data asset of <paramref name="type"/> has: its own, or ".yaml".</summary>
    public string EndingOf(Type type)
    {
        lock (_gate)
        {
            return _endings.GetValueOrDefault(type, YamlEnding);
        }
    }

    /// <summary>The asset at a path as this type, cached; null when there is none.</summary>
    public T? Load<T>(string path)
        where T : class => (T?)Load(path, typeof(T));

    /// <summary>The asset at a path as this type, cached; null when there is none.</summary>
    public object? Load(string path, Type type)
    {
        if (!AssetPath.IsValid(SpriteSheetPart(path, type)))
        {
            Log.Error($"Resources: refused the asset path \"{path}\"");
            return null;
        }

        lock (_gate)
        {
            if (_cache.TryGetValue((path, type), out var cached))
            {
                return cached;
            }

            var loaded = LoadUncached(path, type);
            if (loaded is not null)
            {
                _cache[(path, type)] = loaded;
            }

            return loaded;
        }
    }

    /// <summary>The file an asset of this type would come from (for messages and checks).</summary>
    public string FileOf(string path, Type type)
    {
        if (type == typeof(Texture))
        {
            return AssetPath.ToFile(Root, path, PngEnding);
        }

        if (type == typeof(SpriteSheet))
        {
            return AssetPath.ToFile(Root, path, SpriteSheet.Ending);
        }

        if (type == typeof(Sprite))
        {
            var colon = path.IndexOf(':');
            return colon >= 0
                ? AssetPath.ToFile(Root, path[..colon], SpriteSheet.Ending)
                : AssetPath.ToFile(Root, path, PngEnding);
        }

        if (type == typeof(AudioClip))
        {
            return AssetPath.ToFile(Root, path, ".ogg|.wav");
        }

        return AssetPath.ToFile(Root, path, EndingOf(type));
    }

    /// <summary>Forgets every loaded asset; later loads read the files again.</summary>
    public void ClearCache()
    {
        lock (_gate)
        {
            _cache.Clear();
        }
    }

    private static string SpriteSheetPart(string path, Type type)
    {
        if (type != typeof(Sprite) || path is null)
        {
            return path!;
        }

        var colon = path.IndexOf(':');
        return colon >= 0 ? path[..colon] : path;
    }

    private object? LoadUncached(string path, Type type)
    {
        if (_loaders.TryGetValue(type, out var custom))
        {
            return custom(this, path);
        }

        if (type == typeof(Texture))
        {
            var file = FileOf(path, type);
            return File.Exists(file) ? Textures.Load(path, file) : null;
        }

        if (type == typeof(SpriteSheet))
        {
            var file = FileOf(path, type);
            return File.Exists(file) ? SpriteSheet.Load(path, file, Textures) : null;
        }

        if (type == typeof(Sprite))
        {
            return LoadSprite(path);
        }

        return LoadYamlAsset(path, type);
    }

    private object? LoadYamlAsset(string path, Type type)
    {
        if (type.IsValueType || type.IsAbstract || type == typeof(string) || (typeof(Component).IsAssignableFrom(type)))
        {
            // A component is reached through its prefab; other kinds are not files.
            return typeof(Component).IsAssignableFrom(type) ? Load<GameObject>(path)?.GetComponent(type) : null;
        }

        var file = FileOf(path, type);
        if (!File.Exists(file))
        {
            return null;
        }

        var yaml = YamlFile.Load(file);
        if (type == typeof(GameObject))
        {
            var slash = path.LastIndexOf('/');
            return ContentReader.ReadPrefab(this, yaml, path[(slash + 1)..]);
        }

        return ContentReader.ReadData(this, yaml, type);
    }

    private Sprite? LoadSprite(string path)
    {
        var colon = path.IndexOf(':');
        if (colon < 0)
        {
            var texture = Load<Texture>(path);
            return texture is null ? null : Sprite.Whole(texture);
        }

        var sheet = Load<SpriteSheet>(path[..colon]);
        return sheet?.Find(path[(colon + 1)..]);
    }
}
