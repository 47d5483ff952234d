namespace Duskvale.Engine.Routines;

/// <summary>Resumes the routine in the first frame in which the condition holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    /// <summary>Waits until the condition holds; it is checked once per frame.</summary>
    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <inheritdoc />
    public override bool KeepWaiting => !_condition();
}
