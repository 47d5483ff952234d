namespace Duskvale.Engine.Animation;

/// <summary>The state an animator is in: its name, length and progress (whole loops plus the fraction).</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>Describes a state at one moment of its playback.</summary>
    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>How far the state has played, in lengths.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether the state loops.</summary>
    public bool Loop { get; }

    /// <summary>Whether this is the state with the given name.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
