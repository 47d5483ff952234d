/*
 * Calls methods on a game object's components by name. Send walks the components, gets a Receiver
 * for each one's runtime type from Lookup, and lets Receiver.Invoke pick an overload that fits the
 * argument; Broadcast repeats this down the child hierarchy. The first use of a type and name
 * builds the Receiver through reflection and compiled expressions, and Tables keeps it for later
 * calls. An iterator returned by a handler becomes a coroutine on its component, and a handler
 * that throws is logged without stopping the rest.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Duskvale.Engine.Logging;

namespace Duskvale.Engine;

/// <summary>
/// Name-addressed calls. Per component type and name the candidate methods are found once and compiled
/// to delegates; a call is then a dictionary lookup and a delegate call.
/// </summary>
internal static class MessageDispatcher
{
    /// <summary>
    /// Keyed by runtime type, then by method name. A stored null is an answer too: the type has no
    /// callable method of that name, so the reflection is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Receiver?>> Tables = new();

    public static void Send(GameObject target, string methodName, object? argument)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (target.IsDestroyed)
        {
            return;
        }

        var components = target.Components;
        // Components appended by a handler miss this message because the count is taken first; the
        // second loop test keeps the index in range if a handler shrinks the list.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            // Read at each step, because an earlier handler may have destroyed a later component.
            if (component.Destroyed || component is Transform)
            {
                continue;
            }

            var receiver = Lookup(component.GetType(), methodName);
            if (receiver == null)
            {
                continue;
            }

            try
            {
                var result = receiver.Invoke(component, argument);
                // A handler written as an iterator has run none of its body yet. If the component
                // is not active and enabled, the routine is dropped and that body never runs.
                if (result is IEnumerator routine && component.IsActiveAndEnabled)
                {
                    component.StartCoroutine(routine);
                }
            }
            catch (Exception ex)
            {
                // Compiled delegates let a handler's exception through unchanged; a reflection
                // wrapper is replaced by its cause so that the log shows the underlying error.
                var inner = ex is TargetInvocationException { InnerException: { } e } ? e : ex;
                Log.Error($"Message \"{methodName}\" to {component} failed", inner);
            }
        }
    }

    public static void Broadcast(GameObject target, string methodName, object? argument)
    {
        Send(target, methodName, argument);
        var children = target.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // Skipping an inactive child skips its whole subtree. The starting object gets no such
            // test, so an inactive one still receives the message.
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Broadcast(child, methodName, argument);
            }
        }
    }

    private static Receiver? Lookup(Type type, string name)
    {
        var table = Tables.GetOrAdd(type, static _ => new ConcurrentDictionary<string, Receiver?>(StringComparer.Ordinal));
        if (table.TryGetValue(name, out var receiver))
        {
            return receiver;
        }

        // Two threads may both run Build here, but only one result is stored and both get that
        // one.
        return table.GetOrAdd(name, static (n, t) => Receiver.Build(t, n), type);
    }

    /// <summary>The methods of one name on one type: at most one without parameters, any number with one.</summary>
    private sealed class Receiver
    {
        private readonly Func<object, object?>? _noArgs;
        /// <summary>
        /// Ordered from the most derived class towards the base; Invoke takes the first fit, so
        /// this order decides between overloads.
        /// </summary>
        private readonly (Type Parameter, Func<object, object?, object?> Call)[] _oneArg;

        private Receiver(Func<object, object?>? noArgs, (Type, Func<object, object?, object?>)[] oneArg)
        {
            _noArgs = noArgs;
            _oneArg = oneArg;
        }

        public object? Invoke(object target, object? argument)
        {
            if (argument != null)
            {
                // The first fit wins, not the closest: with Hit(object) on a class and Hit(int) on
                // its base, argument 5 goes to Hit(object). If nothing fits, the argument is
                // dropped and the parameterless method runs, if there is one.
                foreach (var (parameter, call) in _oneArg)
                {
                    if (parameter.IsInstanceOfType(argument))
                    {
                        return call(target, argument);
                    }
                }
            }
            else if (_noArgs == null)
            {
                // No argument: a single parameter that can hold null (or has a default) still receives the call.
                foreach (var (parameter, call) in _oneArg)
                {
                    // Null cannot be unboxed to a plain value type. With only Hit(int), a call
                    // without argument reaches nothing and returns null; Hit(string) or Hit(int?)
                    // would be called with null.
                    if (!parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null)
                    {
                        return call(target, null);
                    }
                }
            }

            return _noArgs?.Invoke(target);
        }

        public static Receiver? Build(Type type, string name)
        {
            Func<object, object?>? noArgs = null;
            var oneArg = new List<(Type, Func<object, object?, object?>)>();
            var seen = new HashSet<string>();
            // Starts at the type itself so that derived methods are seen first. Component is
            // excluded, so a method declared there is found only through an override in a
            // subclass.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                // Each level is asked for its own methods because a query on the derived type
                // alone would leave out private methods of its base classes.
                var methods = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                foreach (var method in methods)
                {
                    if (method.Name != name || method.ContainsGenericParameters)
                    {
                        continue;
                    }

                    var parameters = method.GetParameters();
                    if (parameters.Length > 1 || parameters.Any(p => p.ParameterType.IsByRef))
                    {
                        continue;
                    }

                    // An override seen in a derived type hides the base declaration.
                    var signature = string.Join(",", parameters.Select(p => p.ParameterType.FullName));
                    if (!seen.Add(signature))
                    {
                        continue;
                    }

                    if (parameters.Length == 0)
                    {
                        noArgs = CompileNoArgs(method);
                    }
                    else
                    {
                        oneArg.Add((parameters[0].ParameterType, CompileOneArg(method, parameters[0].ParameterType)));
                    }
                }
            }

            return noArgs == null && oneArg.Count == 0 ? null : new Receiver(noArgs, [.. oneArg]);
        }

        private static Func<object, object?> CompileNoArgs(MethodInfo method)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method);
            return Expression.Lambda<Func<object, object?>>(AsObject(call, method), target).Compile();
        }

        private static Func<object, object?, object?> CompileOneArg(MethodInfo method, Type parameter)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var argument = Expression.Parameter(typeof(object), "argument");
            // Casts or unboxes the argument; a value of the wrong type throws here, so Invoke
            // checks the type before calling.
            var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, Expression.Convert(argument, parameter));
            return Expression.Lambda<Func<object, object?, object?>>(AsObject(call, method), target, argument).Compile();
        }

        /// <summary>
        /// Gives both delegate shapes an object result: a void call is followed by a null constant,
        /// and a value such as an int is boxed.
        /// </summary>
        private static Expression AsObject(MethodCallExpression call, MethodInfo method) =>
            method.ReturnType == typeof(void)
                ? Expression.Block(call, Expression.Constant(null, typeof(object)))
                : Expression.Convert(call, typeof(object));
    }
}
