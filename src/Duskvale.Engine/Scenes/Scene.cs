namespace Duskvale.Engine.Scenes;

/// <summary>A loaded (or once loaded) scene: its root objects in order.</summary>
public sealed class Scene
{
    private static int _nextHandle;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Index in the build list, or -1 for a scene loaded only by name.</summary>
    public int BuildIndex { get; }

    /// <summary>A number unique to this loaded scene.</summary>
    public int Handle { get; }

    /// <summary>Whether the scene has finished loading and is not unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>How many root objects the scene has.</summary>
    public int RootCount => Roots.Count;

    internal List<GameObject> Roots { get; } = [];

    /// <summary>The scene's root objects that are not destroyed.</summary>
    public GameObject[] GetRootGameObjects() => Roots.Where(r => !r.IsDestroyed).ToArray();

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        foreach (var root in Roots)
        {
            if (!root.IsDestroyed)
            {
                results.Add(root);
            }
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
