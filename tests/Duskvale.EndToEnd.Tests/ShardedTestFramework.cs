using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Duskvale.EndToEnd.Tests;

/// <summary>
/// xunit as usual, but a shard project (EndToEnd.props) finds only its own share of the test classes: the window
/// tests share the process's statics and run one after another, so the solution spreads them over several
/// processes that run side by side. Shards follow from the classes' names alone, so a new class needs no list.
/// </summary>
public sealed class ShardedTestFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    private static readonly (int Index, int Count)? This = Read();

    private static readonly Lazy<string[]> Classes = new(() =>
        [.. typeof(ShardedTestFramework).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.IsDefined(typeof(FactAttribute), inherit: true)))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)]);

    /// <summary>
    /// The shard, 1 to <paramref name="count"/>, that runs the class named <paramref name="className"/>: the
    /// assembly's test classes in order of their full names are dealt out in turn, so each shard gets as many.
    /// </summary>
    public static int ShardOf(string className, int count)
    {
        var index = Array.BinarySearch(Classes.Value, className, StringComparer.Ordinal);
        return index < 0 ? 1 : (index % count) + 1;
    }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private static bool Runs(ITypeInfo type) => This is not { } shard || ShardOf(type.Name, shard.Count) == shard.Index;

    // "2/6" on a shard's assembly; nothing on the project that runs every class.
    private static (int, int)? Read()
    {
        var value = typeof(ShardedTestFramework).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "EndToEndShard")?.Value;
        if (value is null)
        {
            return null;
        }

        var parts = value.Split('/');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class Discoverer(IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkDiscoverer(assembly, source, sink)
    {
        protected override bool IsValidTestClass(ITypeInfo type) => base.IsValidTestClass(type) && Runs(type);
    }

    // A run without a list of cases discovers them again; it must find the same share.
    private sealed class Executor(AssemblyName assembly, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkExecutor(assembly, source, sink)
    {
        protected override ITestFrameworkDiscoverer CreateDiscoverer() => new Discoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);
    }
}
