namespace Duskvale.Engine.Routines;

/// <summary>A wait checked once per frame after Update; the routine resumes when it stops keeping it waiting.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
