namespace Duskvale.Engine.Animation;

/// <summary>A row of the flag table: when every listed flag has its value, <see cref="State"/> plays.</summary>
public sealed class AnimationTransition
{
    /// <summary>The flag values that must all hold for the transition to be taken.</summary>
    public Dictionary<string, bool> When = new();

    /// <summary>The state the transition leads to.</summary>
    public string State = "";
}
