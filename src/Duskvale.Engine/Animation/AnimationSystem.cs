/*
 * Keeps a list of animators, each storing its own slot in SystemIndex so that Add and Remove need
 * no search. The first Add registers the system for the AfterUpdate stage, and Run then advances a
 * copy of the list. Instance swaps in an empty system when SceneManager returns a different
 * DontDestroyScene object.
 */
using Duskvale.Engine.Scenes;

namespace Duskvale.Engine.Animation;

/// <summary>Advances every active animator once per frame, after the components' updates.</summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private static AnimationSystem _instance = new();
    private static Scene _epoch = SceneManager.DontDestroyScene;

    private readonly List<Animator> _animators = new();
    private Animator[] _work = new Animator[32];
    private bool _scheduled;

    /// <summary>The system of the current run; a runtime reset (which drops every object and system) starts a new one.</summary>
    public static AnimationSystem Instance
    {
        get
        {
            var epoch = SceneManager.DontDestroyScene;
            if (!ReferenceEquals(epoch, _epoch))
            {
                _epoch = epoch;
                Reset();
            }

            return _instance;
        }
    }

    public int Count => _animators.Count;

    public void Add(Animator a)
    {
        // Checks the list entry as well as the index, since an index left from an earlier system
        // may point at another animator here.
        if (a.SystemIndex >= 0 && a.SystemIndex < _animators.Count && _animators[a.SystemIndex] == a)
        {
            return;
        }

        if (!_scheduled)
        {
            _scheduled = true;
            EngineRuntime.AddSystem(FrameStage.AfterUpdate, this);
        }

        a.SystemIndex = _animators.Count;
        _animators.Add(a);
    }

    public void Remove(Animator a)
    {
        var i = a.SystemIndex;
        if (i < 0 || i >= _animators.Count || _animators[i] != a)
        {
            return;
        }

        // The last entry fills the gap, which changes the order. The removed animator's index is
        // cleared afterwards, because it may itself be that last entry.
        var last = _animators[^1];
        _animators[i] = last;
        last.SystemIndex = i;
        _animators.RemoveAt(_animators.Count - 1);
        a.SystemIndex = -1;
    }

    public void Run(FrameStage stage)
    {
        var n = _animators.Count;
        if (_work.Length < n)
        {
            _work = new Animator[Math.Max(n, _work.Length * 2)];
        }

        // Events can add or remove animators during the loop, so it walks a copy; one added now
        // first advances on the next Run.
        _animators.CopyTo(_work);
        for (var i = 0; i < n; i++)
        {
            var a = _work[i];

            // An event may have switched off or destroyed another animator this frame.
            if (a.IsActiveAndEnabled)
            {
                a.Advance();
            }

            // Clears the slot so the buffer does not keep a removed animator alive.
            _work[i] = null!;
        }
    }

    internal static void Reset()
    {
        if (_instance._scheduled)
        {
            EngineRuntime.RemoveSystem(FrameStage.AfterUpdate, _instance);
        }

        _instance = new AnimationSystem();
        _epoch = SceneManager.DontDestroyScene;
    }
}
