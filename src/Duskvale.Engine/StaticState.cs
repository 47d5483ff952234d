using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Duskvale.Engine;

/// <summary>
/// The static fields of an assembly as they were when it was captured, and a way back to them: every field is
/// set to its captured value, and lists, arrays, dictionaries and sets get their captured contents back. Capture
/// before any other code of the assembly ran, and a new static needs no reset code of its own.
/// </summary>
public sealed class StaticState
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly List<Entry> _entries = [];

    private StaticState()
    {
    }

    /// <summary>How many static fields are kept.</summary>
    public int Count => _entries.Count;

    /// <summary>Reads every static field of <paramref name="assembly"/> that a reset restores (running the type initialisers).</summary>
    public static StaticState Capture(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var state = new StaticState();
        foreach (var field in Fields(assembly))
        {
            var value = field.GetValue(null);
            state._entries.Add(new Entry(field, value, Contents(value)));
        }

        return state;
    }

    /// <summary>
    /// The static fields a reset restores: every one that is not a constant, not in a generic type, and neither it,
    /// its property nor its type carries <see cref="KeepOnResetAttribute"/>.
    /// </summary>
    public static IEnumerable<FieldInfo> Fields(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || Kept(type))
            {
                continue;
            }

            foreach (var field in type.GetFields(Statics))
            {
                if (!field.IsLiteral && !field.IsDefined(typeof(KeepOnResetAttribute)) && !KeptProperty(type, field))
                {
                    yield return field;
                }
            }
        }
    }

    /// <summary>Puts every field and the contents of every captured collection back.</summary>
    public void Restore() => Restore(null);

    /// <summary>Puts back only the fields of <paramref name="type"/> and of the types nested in it.</summary>
    public void Restore(Type? type)
    {
        foreach (var entry in _entries)
        {
            if (type != null && !Within(entry.Field.DeclaringType, type))
            {
                continue;
            }

            if (!entry.Field.IsInitOnly && !ReferenceEquals(entry.Field.GetValue(null), entry.Value))
            {
                entry.Field.SetValue(null, entry.Value);
            }

            if (entry.Contents is { } contents)
            {
                Refill(entry.Value!, contents);
            }
        }
    }

    private static bool Within(Type? declaring, Type type)
    {
        for (var t = declaring; t != null; t = t.DeclaringType)
        {
            if (t == type)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Kept(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(KeepOnResetAttribute), false))
            {
                return true;
            }
        }

        return false;
    }

    // An auto-property's field carries the property's name: <Name>k__BackingField.
    private static bool KeptProperty(Type type, FieldInfo field)
    {
        if (!field.IsDefined(typeof(CompilerGeneratedAttribute)) || !field.Name.StartsWith('<'))
        {
            return false;
        }

        var name = field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)];
        return type.GetProperty(name, Statics)?.IsDefined(typeof(KeepOnResetAttribute)) == true;
    }

    private static object?[]? Contents(object? value) => value switch
    {
        IList { IsReadOnly: true } or IDictionary { IsReadOnly: true } => null,
        Array array => [.. array.Cast<object?>()],
        IList list => [.. list.Cast<object?>()],
        IDictionary map => Entries(map),
        not null when SetMethods(value.GetType()) is not null => [.. ((IEnumerable)value).Cast<object?>()],
        _ => null,
    };

    private static object?[] Entries(IDictionary map)
    {
        var entries = new List<object?>();
        var e = map.GetEnumerator();
        while (e.MoveNext())
        {
            entries.Add(e.Entry);
        }

        return [.. entries];
    }

    private static void Refill(object target, object?[] contents)
    {
        switch (target)
        {
            case Array array:
                for (var i = 0; i < contents.Length; i++)
                {
                    array.SetValue(contents[i], i);
                }

                break;
            case IList list:
                list.Clear();
                foreach (var item in contents)
                {
                    list.Add(item);
                }

                break;
            case IDictionary map:
                map.Clear();
                foreach (DictionaryEntry e in contents.Cast<DictionaryEntry>())
                {
                    map.Add(e.Key, e.Value);
                }

                break;
            default:
                var (clear, add) = SetMethods(target.GetType())!.Value;
                clear.Invoke(target, null);
                // A stack lists its top first, so it is pushed back from the bottom.
                foreach (var item in add.Name == "Push" ? contents.Reverse() : contents)
                {
                    add.Invoke(target, [item]);
                }

                break;
        }
    }

    // Sets, queues, stacks and the like: enumerable with Clear() and a one-argument Add, Enqueue or Push.
    private static (MethodInfo Clear, MethodInfo Add)? SetMethods(Type type)
    {
        if (!typeof(IEnumerable).IsAssignableFrom(type) || type == typeof(string))
        {
            return null;
        }

        var clear = type.GetMethod("Clear", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        var add = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length == 1);
        return clear != null && add != null ? (clear, add) : null;
    }

    private sealed record Entry(FieldInfo Field, object? Value, object?[]? Contents);
}
