namespace Duskvale.Engine;

/// <summary>
/// A static (or every static of a type) that a reset leaves as it is: a setting of the process chosen before the
/// runtime starts (a language, a server list), or something read once per process and never changed.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class KeepOnResetAttribute : Attribute
{
}
