using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;

namespace Duskvale.Engine.Scenes;

/// <summary>
/// A scene load or unload in progress. <see cref="Progress"/> runs from 0 to 0.9 while the scene is prepared,
/// stays at 0.9 while activation is held back, and is 1 once <see cref="IsDone"/>. Routines may yield it.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    private float _prepareProgress;
    private Action<AsyncOperation>? _completed;

    internal AsyncOperation(string sceneName, int buildIndex, LoadSceneMode mode, bool immediate)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        Mode = mode;
        Immediate = immediate;
        Reporter = new ProgressReporter(this);
    }

    /// <summary>The scene being loaded or unloaded.</summary>
    public string SceneName { get; }

    /// <summary>Whether the load replaces the scenes or adds to them.</summary>
    public LoadSceneMode Mode { get; }

    /// <summary>How far the operation is: 0 to 0.9 while loading, 1 when done.</summary>
    public float Progress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }

            if (IsPrepared)
            {
                return 0.9f;
            }

            var p = Volatile.Read(ref _prepareProgress);
            return 0.9f * Math.Clamp(float.IsFinite(p) ? p : 0f, 0f, 1f);
        }
    }

    /// <summary>Whether the operation has finished.</summary>
    public bool IsDone { get; private set; }

    /// <summary>While false, a prepared load waits at 0.9 and later loads wait behind it.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Why the operation failed; null when it succeeded or is still running.</summary>
    public string? Error { get; private set; }

    /// <summary>The loaded scene (for a load) or the unloaded one (for an unload), once done.</summary>
    public Scene? Scene { get; internal set; }

    /// <inheritdoc />
    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once when the operation is done; a handler added afterwards is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    internal int BuildIndex { get; }

    internal bool Immediate { get; }

    internal bool IsPrepared { get; set; }

    internal Scene? UnloadTarget { get; init; }

    internal Task<ISceneDefinition>? Preparation { get; set; }

    internal CancellationTokenSource Cancellation { get; } = new();

    internal IProgress<float> Reporter { get; }

    internal void Complete(Scene? scene)
    {
        Scene = scene;
        Finish();
    }

    internal void Fail(string error)
    {
        Error = error;
        Finish();
    }

    private void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)handler)(this);
            }
            catch (Exception ex)
            {
                Log.Error($"Completed handler of loading \"{SceneName}\" failed", ex);
            }
        }
    }

    private sealed class ProgressReporter(AsyncOperation owner) : IProgress<float>
    {
        public void Report(float value) => Volatile.Write(ref owner._prepareProgress, value);
    }
}
