namespace Duskvale.Engine.Animation;

/// <summary>
/// An authored animation set: named states of sprite frames and a flag table that picks the state.
/// Plain data so the content store can read it; an animator compiles it on first use, so change a
/// set only before it is played.
/// </summary>
public sealed class AnimationSet
{
    /// <summary>Asset path or name, used in log lines.</summary>
    public string Name = "";

    /// <summary>State used when no transition matches; the first state when empty or unknown.</summary>
    public string DefaultState = "";

    /// <summary>The states of the set, each a sequence of frames.</summary>
    public List<AnimationState> States = new();

    /// <summary>Checked in order; the first whose flags all match picks the state.</summary>
    public List<AnimationTransition> Transitions = new();

    private CompiledAnimationSet? _compiled;

    internal CompiledAnimationSet Compiled => _compiled ??= CompiledAnimationSet.Compile(this);

    /// <summary>The state with this name, or null when the set has none.</summary>
    public AnimationState? FindState(string name)
    {
        foreach (var s in States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
