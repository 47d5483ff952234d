namespace Duskvale.Engine;

/// <summary>An engine system the runtime calls at the stages it was registered for (<see cref="EngineRuntime.AddSystem"/>).</summary>
public interface IFrameSystem
{
    void Run(FrameStage stage);
}
