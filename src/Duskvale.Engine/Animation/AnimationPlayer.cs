/*
 * Moves a state and a time through a compiled set and reports frames, events and state ends to an
 * IAnimationSink. Advance first lets a pending flag change reselect the state, then Run adds the
 * step, firing due events through Fire and finishing a non-looping state through End, and Show
 * reports the frame if it changed. A state is started only by Enter, which resets the position.
 * Sink handlers may call Play or SetAnimationSet in the middle of this.
 */
using Duskvale.Engine.Logging;

namespace Duskvale.Engine.Animation;

/// <summary>
/// Playback of one animation set. Flags pick the state when one changes, or when a state that does
/// not loop ends; <see cref="Play"/> forces a state from its start, and a forced state that does not
/// loop runs to its end before the flags take over again.
/// </summary>
internal sealed class AnimationPlayer
{
    // A long hitch replays at most this many loops' events rather than every one.
    private const int MaxWrapsPerAdvance = 4;

    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private CompiledAnimationSet? _set;
    private int _state = -1;
    private float _time;
    private int _loops;
    private int _nextEvent;
    private bool _ended;
    private bool _forced;
    private bool _flagsChanged;
    private int _shownFrame = -1;
    /// <summary>
    /// Goes up on each state entry and set change. Fire and End compare it with the caller's copy
    /// after calling FireEvent or StateEnded, and stop if it differs.
    /// </summary>
    private int _generation;
    private float _speed = 1f;

    public AnimationSet? Set { get; private set; }

    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public string? StateName => _state >= 0 ? _set!.States[_state].Name : null;

    public float StateLength => _state >= 0 ? _set!.States[_state].Length : 0f;

    public bool Loops => _state >= 0 && _set!.States[_state].Loop;

    public bool HasEnded => _ended;

    /// <summary>Whole loops done plus the fraction of the current one, as usual for animators.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_state < 0)
            {
                return 0f;
            }

            var len = _set!.States[_state].Length;
            // With 2 loops done and 0.25 s into a 0.5 s state this gives 2.5. A state of length 0
            // reads 0 until it ends and then 1.
            return len > 0f ? _loops + _time / len : (_ended ? 1f : 0f);
        }
    }

    /// <summary>Switches to another set; flags are kept and pick the new state, played from its start.</summary>
    public void SetAnimationSet(AnimationSet? set)
    {
        Set = set;
        _set = set?.Compiled;
        // Enter raises this too, but the empty-set path returns before Enter, and a handler that
        // removed the set must still be noticed.
        _generation++;
        _forced = false;
        _flagsChanged = false;
        if (_set is null || _set.States.Length == 0)
        {
            _state = -1;
            return;
        }

        Enter(Select());
    }

    public bool GetBool(string name) => name is not null && _flags.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        if (GetBool(name) != value)
        {
            _flagsChanged = true;
        }

        _flags[name] = value;
    }

    /// <summary>Plays the state from its start; an unknown state is logged and ignored.</summary>
    public bool Play(string state)
    {
        var i = _set?.IndexOf(state) ?? -1;
        if (i < 0)
        {
            Log.Error($"Animation set {Set?.Name ?? "(none)"}: no state \"{state}\" to play");
            return false;
        }

        _forced = true;
        Enter(i);
        return true;
    }

    public bool HasState(string state) => _set is not null && _set.IndexOf(state) >= 0;

    public void Advance(float dt, IAnimationSink sink)
    {
        if (_state < 0)
        {
            return;
        }

        var generation = _generation;
        // While a forced state that does not loop is running, the change stays pending; a forced
        // looping state gives way at once if the flags pick another state.
        if (_flagsChanged && !(_forced && !_ended && !_set!.States[_state].Loop))
        {
            _flagsChanged = false;
            var wanted = Select();
            if (wanted != _state)
            {
                _forced = false;
                Enter(wanted);
            }
        }

        if (!_ended)
        {
            // A zero, negative or non-finite step leaves the time alone, yet Show below still puts
            // up the frame of a state just entered.
            var step = dt * _speed * _set!.States[_state].Speed;
            if (float.IsFinite(step) && step > 0f)
            {
                Run(step, sink, generation);
            }
        }

        if (_state >= 0)
        {
            Show(sink);
        }
    }

    private void Run(float step, IAnimationSink sink, int generation)
    {
        var s = _set!.States[_state];
        var len = s.Length;
        var target = _time + step;
        // A looping state of length 0 goes this way too, since wrapping would subtract 0 forever.
        // Its events fire once, as _nextEvent is not rewound.
        if (!s.Loop || len <= 0f)
        {
            if (target >= len)
            {
                if (!Fire(s, len, true, sink, generation))
                {
                    return;
                }

                _time = len;
                if (!s.Loop)
                {
                    End(s, sink, generation);
                }

                return;
            }

            if (Fire(s, target, false, sink, generation))
            {
                _time = target;
            }

            return;
        }

        var wraps = 0;
        while (target >= len)
        {
            if (wraps < MaxWrapsPerAdvance && !Fire(s, len, false, sink, generation))
            {
                return;
            }

            target -= len;
            _nextEvent = 0;
            _loops++;
            wraps++;
            // With length 1 and target 7.5, four wraps leave 3.5; the 3 whole loops left are
            // counted without events, giving 7 loops and target 0.5.
            if (wraps >= MaxWrapsPerAdvance && target >= len)
            {
                var skipped = MathF.Floor(target / len);
                _loops += (int)MathF.Min(skipped, int.MaxValue / 2);
                target -= skipped * len;
                if (target >= len || target < 0f)
                {
                    target = 0f;
                }
            }
        }

        if (Fire(s, target, false, sink, generation))
        {
            _time = target;
        }
    }

    /// <summary>Fires the events due up to <paramref name="to"/>; false when a handler changed the playback.</summary>
    private bool Fire(CompiledState s, float to, bool inclusive, IAnimationSink sink, int generation)
    {
        // The early break relies on events sorted by ascending time. An exclusive limit leaves an
        // event exactly at the limit unfired.
        var events = s.Events;
        while (_nextEvent < events.Length)
        {
            var e = events[_nextEvent];
            if (e.Time > to || (!inclusive && e.Time >= to))
            {
                break;
            }

            // The index moves before the call: if the handler enters a state, Enter sets it to 0,
            // and a later increment would skip that state's first event.
            _nextEvent++;
            _time = e.Time;
            sink.FireEvent(e.Function, e.Argument);
            if (_generation != generation)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Shows the final frame before reporting the end, since Enter may replace the state within the
    /// same Advance. Step time left past the end is dropped.
    /// </summary>
    private void End(CompiledState s, IAnimationSink sink, int generation)
    {
        _ended = true;
        Show(sink);
        sink.StateEnded(s.Name);
        if (_generation != generation)
        {
            return;
        }

        _forced = false;
        _flagsChanged = false;
        // A state that leads to itself is not restarted; it stays ended until the flags pick
        // another, or Play or SetAnimationSet starts one.
        var next = s.Next >= 0 ? s.Next : Select();
        if (next != _state)
        {
            Enter(next);
        }
    }

    private void Enter(int state)
    {
        _state = state;
        _time = 0f;
        _loops = 0;
        _nextEvent = 0;
        _ended = false;
        _shownFrame = -1;
        _generation++;
    }

    /// <summary>
    /// The first row whose flags all match wins, with unset flags read as false. A row with no
    /// flags always matches, so rows after it are never reached.
    /// </summary>
    private int Select()
    {
        foreach (var t in _set!.Transitions)
        {
            var all = true;
            for (var i = 0; i < t.Flags.Length && all; i++)
            {
                all = GetBool(t.Flags[i]) == t.Values[i];
            }

            if (all)
            {
                return t.State;
            }
        }

        return _set.DefaultState;
    }

    private void Show(IAnimationSink sink)
    {
        var s = _set!.States[_state];
        if (s.Frames.Length == 0)
        {
            return;
        }

        var frame = s.FrameAt(_time);
        if (frame == _shownFrame)
        {
            return;
        }

        _shownFrame = frame;
        sink.ShowFrame(s, frame, _set.Name);
    }
}
