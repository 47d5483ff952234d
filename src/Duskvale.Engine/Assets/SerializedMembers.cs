using System.Collections.Concurrent;
using System.Reflection;

namespace Duskvale.Engine.Assets;

/// <summary>
/// What a content file may set on an object: its serialized fields first, then other public fields
/// (tables such as flag maps) and public settable properties, which run their setter's checks.
/// </summary>
internal static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> Tables = new();

    public static Member? Find(Type type, string name) =>
        Tables.GetOrAdd(type, Build).GetValueOrDefault(name);

    private static Dictionary<string, Member> Build(Type type)
    {
        var table = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var field in SerializationModel.GetFields(type))
        {
            table.TryAdd(field.Name, new Member(field.Field.FieldType, field.Field.SetValue));
        }

        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                table.TryAdd(field.Name, new Member(field.FieldType, field.SetValue));
            }
        }

        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetIndexParameters().Length == 0 && property.SetMethod is { IsPublic: true } && !typeof(Delegate).IsAssignableFrom(property.PropertyType))
            {
                table.TryAdd(property.Name, new Member(property.PropertyType, property.SetValue));
            }
        }

        return table;
    }

    public sealed record Member(Type Type, Action<object, object?> Set);
}
