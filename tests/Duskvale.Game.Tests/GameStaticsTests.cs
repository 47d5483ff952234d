/*
 * Checks by reflection that one runtime reset brings the game's static state back. The first test
 * takes a snapshot of each static field with Look, changes what it can through Dirty, resets and
 * compares again with Same; the second adds a handler to each static handler list and expects none
 * to remain. Other, Inside, Element, Key and Nothing make the replacement values for the types
 * they meet. A field for which no other value can be made is left as it is, so the first test also
 * demands that more than half really changed.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Duskvale.Engine;
using Duskvale.Engine.Timing;

namespace Duskvale.Game.Tests;

/// <summary>
/// Every static of the game is given another value, then the one runtime reset runs: each must be back where the
/// reset before left it, so no test, and no new session of the program, starts from what an earlier one left.
/// </summary>
[Collection("statics")]
public sealed class GameStaticsTests
{
    [Fact]
    public void A_runtime_reset_puts_every_static_of_the_game_back()
    {
        // Resets once before looking, so that the reference is a state left by a reset and not by
        // whichever test ran earlier.
        EngineRuntime.Reset(new FakeClock());
        var fields = StaticState.Fields(typeof(GameStatics).Assembly).ToList();
        // Look copies the items out of collections, so changing a list in place later does not
        // change its snapshot too.
        var fresh = fields.ToDictionary(f => f, Look);

        // Count is used here to run Dirty on each field; the number itself serves only the failure
        // message.
        var dirtied = fields.Count(Dirty);
        // Measured separately because a write may show no change, as when a set is given an
        // element it already holds. It has to happen before the second reset.
        var changed = fields.Count(f => !Same(fresh[f], Look(f)));
        EngineRuntime.Reset(new FakeClock());
        var left = fields.Where(f => !Same(fresh[f], Look(f))).Select(f => $"{f.DeclaringType!.FullName}.{f.Name}").ToList();

        Assert.True(left.Count == 0, $"left dirty after the reset ({left.Count} of {changed} changed):\n" + string.Join('\n', left));
        // The check reaches most of the game's statics, not a few.
        Assert.True(changed > fields.Count / 2, $"only {changed} of {fields.Count} statics ({dirtied} written) could be changed");
    }

    // A runtime reset drops objects without their OnDestroy, so what they added to the hero's handler lists
    // (a fishing panel's tap, a shop's action) must go with the reset, or it answers for them in the next run.
    [Fact]
    public void A_runtime_reset_empties_every_static_handler_list_of_the_game()
    {
        EngineRuntime.Reset(new FakeClock());
        // Matches the open generic type, so handler lists of any type arguments are found without
        // naming them.
        var lists = StaticState.Fields(typeof(GameStatics).Assembly)
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(HandlerList<,>))
            .Select(f => (Name: $"{f.DeclaringType!.Name}.{f.Name}", List: f.GetValue(null)!))
            .ToList();
        // A known list must be among those found; otherwise a filter that matches nothing would
        // let the test pass.
        Assert.Contains(lists, l => l.Name == "ControllerPlayer.Tapped");
        foreach (var (_, list) in lists)
        {
            var add = list.GetType().GetMethod("Add")!;
            // The handler's type differs from list to list, so an empty delegate is built to fit
            // the parameter of that list's Add.
            add.Invoke(list, [Nothing(add.GetParameters()[0].ParameterType)]);
        }

        EngineRuntime.Reset(new FakeClock());

        // Reads the list objects taken before the reset, so they must have been emptied in place;
        // giving the field a new list would leave the old one counted here.
        var left = lists.Where(l => (int)l.List.GetType().GetProperty("Count")!.GetValue(l.List)! != 0).Select(l => l.Name).ToList();
        Assert.True(left.Count == 0, "handlers left after the reset: " + string.Join(", ", left));
    }

    // What a field holds: the value, and for a collection its items too (the same list may have been refilled).
    private static object?[] Look(FieldInfo field)
    {
        // The value itself comes first, so a replaced collection is noticed as well as a refilled
        // one. Dictionaries are matched before other sequences to list keys and values apart, and
        // a string counts as one value.
        var value = field.GetValue(null);
        return value switch
        {
            IDictionary map => [value, .. map.Keys.Cast<object?>(), .. map.Values.Cast<object?>()],
            IEnumerable items and not string => [value, .. items.Cast<object?>()],
            _ => [value],
        };
    }

    /// <summary>
    /// Lengths go first because Zip stops at the shorter side. Value types and strings are compared
    /// by content, since reading a field boxes its value anew each time; other objects must be the
    /// very same instance, so an equal but new list counts as different.
    /// </summary>
    private static bool Same(object?[] a, object?[] b) =>
        a.Length == b.Length && a.Zip(b).All(p => p.First is null ? p.Second is null : p.First is ValueType or string ? p.First.Equals(p.Second) : ReferenceEquals(p.First, p.Second));

    // Gives the field a value other than its own, in place for collections; false where no other value can be made.
    private static bool Dirty(FieldInfo field)
    {
        var value = field.GetValue(null);
        var type = field.FieldType;
        try
        {
            switch (value)
            {
                // Only the first element is changed: an int array starting with 5 then starts with
                // 6. An empty array goes on to the field write below.
                case Array { Length: > 0 } array when Other(array.GetType().GetElementType()!, array.GetValue(0)) is { } first:
                    array.SetValue(first.Value, 0);
                    return true;
                // Taken only when Key can supply an unused key, so an entry is added and none
                // replaced.
                case IDictionary { IsReadOnly: false } map when Key(map) is { } key:
                    map[key] = Element(map.GetType(), 1);
                    return true;
                case IList { IsReadOnly: false, IsFixedSize: false } list:
                    list.Add(Element(list.GetType(), 0));
                    return true;
                // Reaches collections that are not an IList, such as sets, queues and stacks,
                // through their one-argument adding method.
                case IEnumerable and not string when value.GetType().GetMethods().FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length == 1) is { } add:
                    add.Invoke(value, [Element(value.GetType(), 0)]);
                    return true;
            }

            // A readonly field not handled above cannot be given another object, so it is reported
            // as unchanged.
            if (field.IsInitOnly || Other(type, value) is not { } other)
            {
                return false;
            }

            field.SetValue(null, other.Value);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TargetInvocationException or NotSupportedException or MemberAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns null when no other value can be made; the Box keeps that apart from a new value that
    /// is itself null.
    /// </summary>
    private static Box? Other(Type type, object? value)
    {
        // A nullable with a value becomes null. An empty one gets a value different from its
        // type's default: a null int? becomes 1, a null bool? true.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return value is null ? Other(inner, Activator.CreateInstance(inner)) ?? new Box(Activator.CreateInstance(inner)) : new Box(null);
        }

        // The order of the arms matters: vectors and enums are value types too and must be met
        // before the general struct arm. An existing object of any other class becomes null, while
        // a null gets a new instance where the type allows one; components and game objects are
        // not constructed.
        return value switch
        {
            bool b => new Box(!b),
            int i => new Box(i + 1),
            long l => new Box(l + 1),
            float f => new Box(f + 1),
            double d => new Box(d + 1),
            byte b => new Box((byte)(b + 1)),
            string s => new Box(s + "?"),
            Vector2 v => new Box(v + Vector2.One),
            Vector3 v => new Box(v + Vector3.One),
            Enum e => new Box(Enum.ToObject(type, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) + 1)),
            char c => new Box((char)(c + 1)),
            ValueType when !value.GetType().IsPrimitive => Inside(value),
            ValueType => null,
            Delegate => new Box(null),
            null when typeof(Delegate).IsAssignableFrom(type) => new Box(Nothing(type)),
            null when type == typeof(string) => new Box("?"),
            null when type.IsArray => new Box(Array.CreateInstance(type.GetElementType()!, 1)),
            null when !type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } make && !typeof(Component).IsAssignableFrom(type) && !typeof(GameObject).IsAssignableFrom(type) => new Box(make.Invoke(null)),
            null => null,
            _ => new Box(null),
        };
    }

    // A struct with another value in its first field that can take one.
    private static Box? Inside(object value)
    {
        // Takes the first primitive or string field for which Other has a value; a struct without
        // one gives null and stays untouched.
        foreach (var f in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType.IsPrimitive || f.FieldType == typeof(string))
            {
                // Refers to the same box as value. Reading the static made that box, so the field
                // changes only when the caller writes the result back.
                var copy = value;
                if (Other(f.FieldType, f.GetValue(copy)) is { } other)
                {
                    f.SetValue(copy, other.Value);
                    return new Box(copy);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Compiles a delegate of the given type that ignores its arguments and returns the default of
    /// its return type: for Func&lt;int, bool&gt; it returns false. By-reference parameters keep
    /// their form, as the signature must match exactly.
    /// </summary>
    private static Delegate Nothing(Type type)
    {
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()!.MakeByRefType() : p.ParameterType)).ToArray();
        return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>
    /// Makes a filler of the type argument at the given position: 0 for the items of a list, 1 for
    /// a dictionary's values. For Dictionary&lt;string, int&gt; and 1 it gives 0, for
    /// List&lt;string&gt; and 0 it gives "?", and for other classes null.
    /// </summary>
    private static object? Element(Type collection, int argument)
    {
        var args = collection.IsGenericType ? collection.GetGenericArguments() : [];
        var type = args.Length > argument ? args[argument] : typeof(object);
        return type == typeof(string) ? "?" : type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    private static object? Key(IDictionary map)
    {
        var type = map.GetType().IsGenericType ? map.GetType().GetGenericArguments()[0] : typeof(object);
        // Supports string, int and long keys; with any other key type the dictionary cannot be
        // changed in place this way.
        object? key = type == typeof(string) ? "?no such key?" : type == typeof(int) ? -424242 : type == typeof(long) ? -424242L : null;
        // A key already present is refused, since writing to it could leave the dictionary as it
        // was.
        return key is not null && !map.Contains(key) ? key : null;
    }

    /// <summary>
    /// Wraps a replacement value so that null can be one.
    /// </summary>
    private sealed record Box(object? Value);
}
