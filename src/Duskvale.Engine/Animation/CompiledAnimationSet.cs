/*
 * Turns an authored animation set into arrays that playback can address by index.
 * CompiledAnimationSet.Compile makes one CompiledState per usable state, then replaces the names
 * used by next links, transitions and the default state with indexes into States. Bad entries are
 * logged and then dropped or given a default, so one fault does not cost the whole set. Each
 * CompiledState also holds the sprite cache that SpriteOf fills as frames are asked for.
 */
using System.Globalization;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Animation;

/// <summary>The checked, lookup-ready form of an <see cref="AnimationSet"/>; authoring faults are logged and repaired here.</summary>
internal sealed class CompiledAnimationSet
{
    public readonly string Name;
    public readonly CompiledState[] States;
    public readonly CompiledTransition[] Transitions;
    /// <summary>
    /// Index into States; -1 only when the set has no states.
    /// </summary>
    public readonly int DefaultState;
    private readonly Dictionary<string, int> _byName;

    private CompiledAnimationSet(string name, CompiledState[] states, CompiledTransition[] transitions, int defaultState, Dictionary<string, int> byName)
    {
        Name = name;
        States = states;
        Transitions = transitions;
        DefaultState = defaultState;
        _byName = byName;
    }

    /// <summary>
    /// Gives -1 for a null or unknown name; the null test comes first because the dictionary throws
    /// on a null key.
    /// </summary>
    public int IndexOf(string name) => name is not null && _byName.TryGetValue(name, out var i) ? i : -1;

    public static CompiledAnimationSet Compile(AnimationSet set)
    {
        var name = string.IsNullOrEmpty(set.Name) ? "(unnamed animation set)" : set.Name;
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        var states = new List<CompiledState>();
        var sources = new List<AnimationState>();
        foreach (var s in set.States ?? [])
        {
            if (s is null || string.IsNullOrEmpty(s.Name))
            {
                Log.Error($"Animation set {name}: a state without a name is skipped");
                continue;
            }

            // The index stored is the place the state takes in the list just below, so names and
            // States stay in step. Of two states with one name, the first wins.
            if (!byName.TryAdd(s.Name, states.Count))
            {
                Log.Error($"Animation set {name}: duplicate state \"{s.Name}\" is skipped");
                continue;
            }

            states.Add(CompiledState.Compile(name, s));
            // Filled together with states, so sources[i] is the authored form of compiled[i] even
            // after entries were skipped.
            sources.Add(s);
        }

        // Next links once every state has its index.
        var compiled = states.ToArray();
        for (var i = 0; i < compiled.Length; i++)
        {
            var next = sources[i].Next;
            if (!string.IsNullOrEmpty(next))
            {
                if (byName.TryGetValue(next, out var n))
                {
                    compiled[i].Next = n;
                }
                else
                {
                    Log.Error($"Animation set {name}: state \"{compiled[i].Name}\" names unknown next state \"{next}\"");
                }
            }
        }

        var transitions = new List<CompiledTransition>();
        foreach (var t in set.Transitions ?? [])
        {
            // An empty state name fails the lookup too, as unnamed states never enter byName.
            if (t is null || t.State is null || !byName.TryGetValue(t.State, out var target))
            {
                Log.Error($"Animation set {name}: transition to unknown state \"{t?.State}\" is skipped");
                continue;
            }

            // Names and values are split from one array, so Flags[i] and Values[i] stay a pair. A
            // transition without flags is kept, with two empty arrays.
            var flags = t.When?.Where(kv => kv.Key is not null).ToArray() ?? [];
            transitions.Add(new CompiledTransition(flags.Select(kv => kv.Key).ToArray(), flags.Select(kv => kv.Value).ToArray(), target));
        }

        var def = compiled.Length == 0 ? -1 : 0;
        if (!string.IsNullOrEmpty(set.DefaultState))
        {
            if (byName.TryGetValue(set.DefaultState, out var d))
            {
                def = d;
            }
            else
            {
                Log.Error($"Animation set {name}: unknown default state \"{set.DefaultState}\"; using the first state");
            }
        }

        return new CompiledAnimationSet(name, compiled, transitions.ToArray(), def, byName);
    }
}

internal sealed class CompiledState
{
    public readonly string Name;
    public readonly string[] Frames;

    /// <summary>End time of each frame, ascending.</summary>
    public readonly float[] FrameEnds;

    public readonly float Length;
    public readonly bool Loop;
    public readonly float Speed;
    public readonly CompiledEvent[] Events;
    /// <summary>
    /// Index into the set's States, or -1 for no next state. CompiledAnimationSet.Compile fills it
    /// in afterwards, because the next state may not have an index yet when this one is compiled.
    /// </summary>
    public int Next = -1;

    private readonly Sprite?[] _sprites;
    /// <summary>
    /// Tells a frame not yet looked up from one whose sprite is missing; both are null in _sprites.
    /// </summary>
    private readonly bool[] _resolved;

    private CompiledState(string name, string[] frames, float[] frameEnds, float length, bool loop, float speed, CompiledEvent[] events)
    {
        Name = name;
        Frames = frames;
        FrameEnds = frameEnds;
        Length = length;
        Loop = loop;
        Speed = speed;
        Events = events;
        _sprites = new Sprite?[frames.Length];
        _resolved = new bool[frames.Length];
    }

    /// <summary>
    /// A frame gives way exactly at its end time: with ends 0.1 and 0.3, time 0.1 already gives
    /// frame 1, and 0.3 or later stays on frame 1, the last. A frame of zero length is passed over
    /// unless it is the last. Without frames the result is -1, which SpriteOf answers with null.
    /// </summary>
    public int FrameAt(float time)
    {
        var ends = FrameEnds;
        for (var i = 0; i < ends.Length; i++)
        {
            if (time < ends[i])
            {
                return i;
            }
        }

        return ends.Length - 1;
    }

    /// <summary>The frame's sprite, looked up once; a missing one is logged once and stays null.</summary>
    public Sprite? SpriteOf(int frame, string setName)
    {
        // As an unsigned number -1 is huge, so one compare catches both ends of the range.
        if ((uint)frame >= (uint)_sprites.Length)
        {
            return null;
        }

        if (!_resolved[frame])
        {
            // Set before the lookup, so a load that throws is not tried again each time the frame
            // is shown.
            _resolved[frame] = true;
            Sprite? sprite = null;
            try
            {
                sprite = AnimationSprites.Resolve(Frames[frame]);
            }
            catch (Exception e)
            {
                Log.Error($"Animation set {setName}: sprite \"{Frames[frame]}\" failed to load", e);
            }

            if (sprite is null)
            {
                Log.Error($"Animation set {setName}, state \"{Name}\": sprite \"{Frames[frame]}\" not found");
            }

            _sprites[frame] = sprite;
        }

        return _sprites[frame];
    }

    public static CompiledState Compile(string setName, AnimationState s)
    {
        var frames = (s.Frames ?? []).Select(f => f ?? "").ToArray();
        var rate = s.FrameRate;
        // The negated test also catches NaN, for which every comparison is false.
        if (!(rate > 0f) || !float.IsFinite(rate))
        {
            Log.Error($"Animation set {setName}, state \"{s.Name}\": frame rate {rate} is not positive; using 12");
            rate = 12f;
        }

        var durations = s.Durations;
        if (durations is not null && durations.Count != frames.Length)
        {
            Log.Error($"Animation set {setName}, state \"{s.Name}\": {durations.Count} durations for {frames.Length} frames; using the frame rate");
            durations = null;
        }

        var ends = new float[frames.Length];
        var t = 0f;
        for (var i = 0; i < frames.Length; i++)
        {
            var d = durations is null ? 1f / rate : durations[i];
            // Ends are running sums: three frames at rate 10 end at about 0.1, 0.2 and 0.3. A
            // negative or not finite duration counts as 0, so the ends never fall.
            t += float.IsFinite(d) && d > 0f ? d : 0f;
            ends[i] = t;
        }

        // A given length can only stretch the state: with frames ending at 0.3, a length of 0.5
        // leaves the last frame up for 0.2 more, while a length of 0.2 is ignored.
        var length = float.IsFinite(s.Length) && s.Length > t ? s.Length : t;
        // Speed 0 is kept as written; a negative or not finite one becomes 1.
        var speed = float.IsFinite(s.Speed) && s.Speed >= 0f ? s.Speed : 1f;
        // Times are clamped before the sort, and OrderBy is stable, so events that land on the
        // same time keep their written order.
        var events = (s.Events ?? [])
            .Where(e => e is not null && !string.IsNullOrEmpty(e.Function))
            .Select(e => new CompiledEvent(EventTime(e.Time, length, s.Loop), e.Function, ParseArgument(setName, s.Name, e)))
            .OrderBy(e => e.Time)
            .ToArray();
        return new CompiledState(s.Name, frames, ends, length, s.Loop, speed, events);
    }

    /// <summary>Clamped into the state; a looping state's end is just before it wraps so the event still fires.</summary>
    private static float EventTime(float time, float length, bool loop)
    {
        // Time 2 in a state of length 0.5 becomes 0.5, or the next smaller float if the state
        // loops. The length > 0 test keeps events of an empty looping state at 0 instead of below
        // it.
        var t = Math.Clamp(float.IsFinite(time) ? time : 0f, 0f, length);
        return loop && length > 0f && t >= length ? MathF.BitDecrement(length) : t;
    }

    /// <summary>
    /// Parses the text once, so a bad argument is reported at compile time and not at each firing.
    /// A failed "when" test falls through to default: an Int with the text "abc" is logged, and its
    /// event stays in the list with a null argument.
    /// </summary>
    private static object? ParseArgument(string setName, string state, AnimationEvent e)
    {
        var text = e.Argument;
        switch (e.ArgumentType)
        {
            case AnimationArgumentType.None:
            case AnimationArgumentType.String:
                return text;
            case AnimationArgumentType.Int when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                return i;
            // The invariant culture makes "0.5" read the same under every system language.
            case AnimationArgumentType.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f):
                return f;
            case AnimationArgumentType.Bool when bool.TryParse(text, out var b):
                return b;
            default:
                Log.Error($"Animation set {setName}, state \"{state}\": event {e.Function} argument \"{text}\" is not a valid {e.ArgumentType}; sent without argument");
                return null;
        }
    }
}

internal readonly record struct CompiledEvent(float Time, string Function, object? Argument);

internal sealed class CompiledTransition(string[] flags, bool[] values, int state)
{
    public readonly string[] Flags = flags;
    public readonly bool[] Values = values;
    public readonly int State = state;
}
