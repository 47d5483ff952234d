namespace Duskvale.Engine.Scenes;

/// <summary>Where scenes come from (content files, or code in tests).</summary>
public interface ISceneSource
{
    /// <summary>Whether the source can build a scene of this name.</summary>
    bool Contains(string sceneName);

    /// <summary>
    /// Starts preparing a scene; called on the main thread. The work may continue in the background and report
    /// its progress from 0 to 1 through <paramref name="progress"/> (any thread).
    /// </summary>
    Task<ISceneDefinition> PrepareAsync(string sceneName, IProgress<float> progress, CancellationToken cancellation);
}
