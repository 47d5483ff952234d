using System.Reflection;

namespace Duskvale.Server.Game;

/// <summary>Finds the server's modules, so a new feature only has to add its own class.</summary>
public static class ServerModules
{
    private static readonly Type[] ModuleTypes = typeof(ServerModules).Assembly.GetTypes()
        .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IServerModule).IsAssignableFrom(t)
            && t.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) is not null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    /// <summary>Fresh instances of every module class in this assembly.</summary>
    public static IEnumerable<IServerModule> CreateAll() =>
        ModuleTypes.Select(t => (IServerModule)Activator.CreateInstance(t, nonPublic: true)!).ToArray();
}
