namespace Duskvale.Engine;

/// <summary>An engine system the runtime calls at the stages it was registered for (<see cref="EngineRuntime.AddSystem"/>).</summary>
public interface IFrameSystem
{
    /// <summary>Runs the system's work for one stage of the frame.</summary>
    void Run(FrameStage stage);
}
