/*
 * Maps names to component types by scanning the loaded assemblies with reflection. Find looks in
 * the ByName table, which the first lookup fills, and scans once more when a name is missing.
 * Rescan does its work only if the number of loaded assemblies has changed, so repeated unknown
 * names stay cheap.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Duskvale.Engine.Assets;

/// <summary>Finds component classes by the names content files use: the class name, or the full name when two share it.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type[]> ByName = new(StringComparer.Ordinal);
    /// <summary>
    /// The number of loaded assemblies at the last scan; -1 before the first.
    /// </summary>
    private static int _scannedAssemblies = -1;

    /// <summary>The component type called <paramref name="name"/>; null with a reason when unknown or ambiguous.</summary>
    public static Type? Find(string name, out string? problem)
    {
        var matches = Lookup(name);
        if (matches.Length == 0)
        {
            Rescan(); // the assembly may have loaded since
            matches = Lookup(name);
        }

        // Exactly one of the result and the problem is null, so a caller may rely on the problem
        // when no type comes back.
        problem = matches.Length switch
        {
            0 => $"no component class is called \"{name}\"",
            1 => null,
            _ => $"\"{name}\" could be {string.Join(" or ", matches.Select(t => t.FullName))}; write the full name",
        };
        return matches.Length == 1 ? matches[0] : null;
    }

    private static Type[] Lookup(string name)
    {
        if (_scannedAssemblies < 0)
        {
            Rescan();
        }

        return ByName.TryGetValue(name, out var found) ? found : [];
    }

    private static void Rescan()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == Volatile.Read(ref _scannedAssemblies))
        {
            return;
        }

        var engine = typeof(Component).Assembly;
        var table = new Dictionary<string, HashSet<Type>>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            // Leaves out assemblies without a direct reference to the engine, which spares reading
            // all their types.
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name))
            {
                continue;
            }

            foreach (var type in LoadableTypes(assembly))
            {
                // Abstract classes and open generics cannot be instantiated, so they get no name.
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }

                // A class outside any namespace has the same short and full name; the set keeps it
                // from becoming ambiguous with itself.
                Add(table, type.Name, type);
                Add(table, type.FullName!, type);
            }
        }

        foreach (var (name, types) in table)
        {
            ByName[name] = types.ToArray();
        }

        // Written after the table is filled, so a matching count in the check above means those
        // names are already there.
        Volatile.Write(ref _scannedAssemblies, assemblies.Length);
    }

    private static void Add(Dictionary<string, HashSet<Type>> table, string name, Type type)
    {
        if (!table.TryGetValue(name, out var set))
        {
            table[name] = set = [];
        }

        set.Add(type);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load are null in this array; the others remain usable.
            return e.Types.Where(t => t is not null)!;
        }
    }
}
