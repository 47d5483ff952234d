namespace Duskvale.Engine.Routines;

/// <summary>Resumes the routine in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    /// <summary>Waits while the condition holds; it is checked once per frame.</summary>
    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <inheritdoc />
    public override bool KeepWaiting => _condition();
}
