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

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for a scene loaded only by name.</summary>
    public int BuildIndex { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => Roots.Count;

    internal List<GameObject> Roots { get; } = [];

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

    public override string ToString() => Name;
}
