namespace Duskvale.Engine.Scenes;

/// <summary>Scenes built by code: a name and a delegate that creates the root objects.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _scenes = new(StringComparer.Ordinal);

    /// <summary>Adds a scene built by code under a name.</summary>
    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        // Adding a name again replaces the earlier delegate.
        _scenes[name] = build;
        return this;
    }

    /// <inheritdoc />
    public bool Contains(string sceneName) => _scenes.ContainsKey(sceneName);

    /// <inheritdoc />
    public Task<ISceneDefinition> PrepareAsync(string sceneName, IProgress<float> progress, CancellationToken cancellation)
    {
        if (!_scenes.TryGetValue(sceneName, out var build))
        {
            // An unknown name gives a failed task instead of a throw, so the caller meets the
            // error when it looks at the task.
            return Task.FromException<ISceneDefinition>(new KeyNotFoundException($"No scene \"{sceneName}\""));
        }

        progress.Report(1f);
        return Task.FromResult<ISceneDefinition>(new Definition(build));
    }

    private sealed class Definition(Action<Scene> build) : ISceneDefinition
    {
        public void Build(Scene scene) => build(scene);
    }
}
