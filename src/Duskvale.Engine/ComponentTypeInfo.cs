/*
 * Reflects over a component type once and caches which hooks it overrides and how to construct it.
 * EngineRuntime reads Hooks to pick the per-frame lists a component joins, and HasStart to decide
 * whether to call Start. A type that cannot be constructed still gets an entry; its error is
 * thrown only by Create.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Duskvale.Engine;

/// <summary>Per-type facts the runtime needs, found by reflection once per type.</summary>
internal sealed class ComponentTypeInfo
{
    /// <summary>
    /// Bit flags: a type overriding Update and FixedUpdate has Hooks 5. Component.ListedIn uses the
    /// same bits, so each value must stay a distinct single bit.
    /// </summary>
    public const byte UpdateHook = 1;
    public const byte LateUpdateHook = 2;
    public const byte FixedUpdateHook = 4;

    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private readonly Func<Component>? _factory;
    private readonly string? _factoryError;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        if (Overrides(type, nameof(Component.Update)))
        {
            Hooks |= UpdateHook;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            Hooks |= LateUpdateHook;
        }

        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            Hooks |= FixedUpdateHook;
        }

        HasStart = Overrides(type, nameof(Component.Start));

        if (type.IsAbstract || type.ContainsGenericParameters)
        {
            _factoryError = $"{type.Name} is abstract and cannot be added";
        }
        else if (type == typeof(Transform))
        {
            _factoryError = "a GameObject has exactly one Transform";
        }
        else
        {
            // Non-public constructors are accepted too.
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor == null)
            {
                _factoryError = $"{type.Name} has no parameterless constructor";
            }
            else
            {
                // Compiled once per cached entry, so later creations cost a delegate call instead
                // of reflection.
                _factory = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
            }
        }
    }

    public Type Type { get; }

    public byte Hooks { get; }

    public bool HasStart { get; }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but all get the one that was stored.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    public Component Create()
    {
        if (_factory == null)
        {
            throw new InvalidOperationException($"Cannot add component {Type.FullName}: {_factoryError}.");
        }

        return _factory();
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type is not Component.
        return info != null && info.DeclaringType != typeof(Component);
    }
}
