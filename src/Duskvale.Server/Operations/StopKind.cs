namespace Duskvale.Server.Operations;

/// <summary>What the operator asked for: the process exit code tells a service manager whether to start it again.</summary>
public enum StopKind
{
    Shutdown,
    Restart,
}
