using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Duskvale.Engine;

/// <summary>
/// What a component or data object stores: the fields Instantiate copies and content files set.
/// Serialized are instance fields that are public or marked <see cref="SerializeFieldAttribute"/>, unless marked
/// <see cref="NonSerializedAttribute"/>, readonly, of a delegate type, or of a collection other than arrays and
/// <see cref="List{T}"/>. Base-class fields come first. Tables are built once per type.
/// </summary>
public static class SerializationModel
{
    private static readonly ConcurrentDictionary<Type, SerializedField[]> Fields = new();
    private static readonly ConcurrentDictionary<Type, bool> Plain = new();

    /// <summary>The fields of a component type that content can set, in declaration order.</summary>
    public static IReadOnlyList<SerializedField> GetFields(Type type) => GetFieldArray(type);

    /// <summary>True for [Serializable] classes and structs outside the framework: copied field by field.</summary>
    public static bool IsDataType(Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string)
        && !typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject)
        && type.IsDefined(typeof(SerializableAttribute), false) && !IsFrameworkType(type);

    /// <summary>True when values of the type hold no references except strings (numbers, enums, text, plain structs).</summary>
    public static bool IsPlainType(Type type) => Plain.GetOrAdd(type, static t => ComputePlain(t, 0));

    /// <summary>Whether content can set this field: public, or marked as serialised, and not static, read-only or ignored.</summary>
    public static bool IsSerialized(FieldInfo field)
    {
        if (field.IsStatic || field.IsInitOnly || field.IsLiteral)
        {
            return false;
        }

        if (field.IsDefined(typeof(NonSerializedAttribute), false))
        {
            return false;
        }

        if (!field.IsPublic && !field.IsDefined(typeof(SerializeFieldAttribute), true))
        {
            return false;
        }

        return IsSerializableType(field.FieldType);
    }

    internal static SerializedField[] GetFieldArray(Type type) => Fields.GetOrAdd(type, Build);

    private static bool IsSerializableType(Type type)
    {
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRefLike || type.IsByRef)
        {
            return false;
        }

        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && IsSerializableType(type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsSerializableType(type.GetGenericArguments()[0]);
        }

        // Dictionaries, sets and the like are not stored: a copy gets what its constructor makes.
        return type == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(type) || !IsFrameworkType(type);
    }

    private static SerializedField[] Build(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }

        var result = new List<SerializedField>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            foreach (var field in declared.OrderBy(f => f.MetadataToken))
            {
                if (IsSerialized(field))
                {
                    result.Add(new SerializedField(field, IsPlainType(field.FieldType)));
                }
            }
        }

        return [.. result];
    }

    private static bool ComputePlain(Type type, int depth)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
        {
            return true;
        }

        if (!type.IsValueType || depth > 16)
        {
            return false;
        }

        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!ComputePlain(field.FieldType, depth + 1))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsFrameworkType(Type type)
    {
        var ns = type.Namespace;
        return ns != null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }
}
