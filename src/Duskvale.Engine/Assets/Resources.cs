using Duskvale.Content;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Assets;

/// <summary>
/// The process-wide content store the game loads assets through. Defaults to the content folder found by
/// <see cref="ContentRoot"/> with size-only textures; the host puts in a store with its own texture loader.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static ContentStore? _store;

    /// <summary>The content store assets load from.</summary>
    public static ContentStore Store
    {
        get
        {
            lock (Gate)
            {
                if (_store is null)
                {
                    Install(new ContentStore(ContentRoot.Find()));
                }

                return _store!;
            }
        }
    }

    /// <summary>Puts another store behind the API; null goes back to the default at next use.</summary>
    public static void Use(ContentStore? store)
    {
        lock (Gate)
        {
            if (store is null)
            {
                _store = null;
                AnimationSprites.Resolver = null;
                return;
            }

            Install(store);
        }
    }

    /// <summary>The asset at <paramref name="path"/> read as <typeparamref name="T"/>; null when there is none.</summary>
    /// <exception cref="AssetLoadException">The asset's file is broken; the message names the file and line.</exception>
    public static T? Load<T>(string path)
        where T : class => Store.Load<T>(path);

    /// <summary>A prefab: a template outside every scene; make live copies with <see cref="GameObject.Instantiate(GameObject, Transform?)"/>.</summary>
    public static GameObject? Load(string path) => Store.Load<GameObject>(path);

    /// <summary>The asset at a path as this type, cached; null when there is none.</summary>
    public static object? Load(string path, Type type) => Store.Load(path, type);

    private static void Install(ContentStore store)
    {
        _store = store;
        // Animation frames name sprites by reference; they come from the same store.
        AnimationSprites.Resolver = frame => store.Load<Sprite>(frame);
    }
}
