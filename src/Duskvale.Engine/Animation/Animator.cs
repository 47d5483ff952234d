using Duskvale.Engine.Timing;

namespace Duskvale.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationSet"/> on its object every frame in game time, after the components' updates: shows the frames on the object's
/// <see cref="ISpriteTarget"/>, sends the set's events by name to the object's components, and lets flags
/// pick the state (see <see cref="AnimationPlayer"/> for when flags and <see cref="Play"/> take effect).
/// </summary>
public sealed class Animator : Component, IAnimationSink
{
    /// <summary>The set to play; assigning another one swaps it at the next update.</summary>
    public AnimationSet? Set;

    internal int SystemIndex = -1;

    private readonly AnimationPlayer _player = new();
    private ISpriteTarget? _target;

    /// <summary>Raised once when a state that does not loop reaches its end, with the state's name.</summary>
    public event Action<Animator, string>? StateEnded;

    /// <summary>The set being played; setting it swaps at once, keeping the flags.</summary>
    public AnimationSet? RuntimeAnimationSet
    {
        get => _player.Set;
        set
        {
            Set = value;
            _player.SetAnimationSet(value);
        }
    }

    /// <summary>Playback speed multiplier; negative or not finite counts as 0.</summary>
    public float Speed
    {
        get => _player.Speed;
        set => _player.Speed = value;
    }

    /// <summary>The name of the state playing now, or null before any plays.</summary>
    public string? CurrentStateName
    {
        get
        {
            Sync();
            return _player.StateName;
        }
    }

    /// <summary>How far the current state has played, in lengths (above 1 for a looping state that went round).</summary>
    public float NormalizedTime => _player.NormalizedTime;

    /// <summary>A snapshot of the current state: its name, time, length and looping.</summary>
    public AnimatorStateInfo GetCurrentStateInfo()
    {
        Sync();
        return new AnimatorStateInfo(_player.StateName ?? "", _player.NormalizedTime, _player.StateLength, _player.Loops);
    }

    /// <summary>The value of a flag; unset flags are false.</summary>
    public bool GetBool(string name) => _player.GetBool(name);

    /// <summary>Sets a flag that selects states through the set's transitions.</summary>
    public void SetBool(string name, bool value) => _player.SetBool(name, value);

    /// <summary>Plays the state from its start; an unknown state is logged and changes nothing.</summary>
    public void Play(string state)
    {
        Sync();
        _player.Play(state);
    }

    /// <summary>Whether the set has a state with this name.</summary>
    public bool HasState(string state)
    {
        Sync();
        return _player.HasState(state);
    }

    /// <inheritdoc />
    public override void Awake() => Sync();

    /// <inheritdoc />
    public override void OnEnable() => AnimationSystem.Instance.Add(this);

    /// <inheritdoc />
    public override void OnDisable() => AnimationSystem.Instance.Remove(this);

    internal void Advance()
    {
        Sync();
        _player.Advance(Time.DeltaTime, this);
    }

    /// <summary>Advances by the given seconds now, as an update would.</summary>
    public void Step(float seconds)
    {
        Sync();
        _player.Advance(seconds, this);
    }

    private void Sync()
    {
        if (!ReferenceEquals(Set, _player.Set))
        {
            _player.SetAnimationSet(Set);
        }
    }

    void IAnimationSink.ShowFrame(CompiledState state, int frame, string setName)
    {
        var sprite = state.SpriteOf(frame, setName);
        if (sprite is null)
        {
            return;
        }

        if (_target is null || (_target is Component { IsDestroyed: true }))
        {
            _target = GameObject.GetComponent<ISpriteTarget>();
        }

        if (_target is not null)
        {
            _target.Sprite = sprite;
        }
    }

    void IAnimationSink.FireEvent(string function, object? argument) => GameObject.SendMessage(function, argument);

    void IAnimationSink.StateEnded(string state)
    {
        var handler = StateEnded;
        if (handler is null)
        {
            return;
        }

        try
        {
            handler(this, state);
        }
        catch (Exception e)
        {
            Logging.Log.Error($"{this}: StateEnded handler for \"{state}\" failed", e);
        }
    }
}
