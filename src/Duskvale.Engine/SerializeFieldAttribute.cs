namespace Duskvale.Engine;

/// <summary>
/// Makes a non-public field part of the serialized state: copied by Instantiate and read from content files.
/// Public instance fields are serialized without it; <see cref="NonSerializedAttribute"/> excludes a field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
