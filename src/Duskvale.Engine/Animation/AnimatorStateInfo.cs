namespace Duskvale.Engine.Animation;

/// <summary>The state an animator is in: its name, length and progress (whole loops plus the fraction).</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float NormalizedTime { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
