namespace Duskvale.Engine.Routines;

/// <summary>A wait checked once per frame after Update; the routine resumes when it stops keeping it waiting.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>True while the routine must go on waiting.</summary>
    public abstract bool KeepWaiting { get; }
}
