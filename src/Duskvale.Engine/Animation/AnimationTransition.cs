namespace Duskvale.Engine.Animation;

/// <summary>A row of the flag table: when every listed flag has its value, <see cref="State"/> plays.</summary>
public sealed class AnimationTransition
{
    public Dictionary<string, bool> When = new();

    public string State = "";
}
