using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Duskvale.EndToEnd.Tests;

/// <summary>
/// xunit as usual, but a shard project (EndToEnd.props) finds only its own share of the test classes: the window
/// tests share the process's statics and run one after another, so the solution spreads them over several
/// processes that run side by side. A new class needs no entry anywhere to be run by one of them.
/// </summary>
public sealed class ShardedTestFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    private static readonly (int Index, int Count)? This = Read();

    // A class missing from ShardWeights.txt counts as a typical window test.
    private const int TypicalSeconds = 20;

    private const string Prefix = "Duskvale.EndToEnd.Tests.";

    private static readonly Lazy<string[]> Classes = new(() =>
        [.. typeof(ShardedTestFramework).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.IsDefined(typeof(FactAttribute), inherit: true)))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)]);

    private static readonly Lazy<Dictionary<string, int>> Weights = new(ReadWeights);

    /// <summary>
    /// The shard, 1 to <paramref name="count"/>, that runs the class named <paramref name="className"/>. The
    /// assembly's test classes, longest first by ShardWeights.txt (then by name), each go to the shard with the
    /// least time so far: every shard computes the same split, and the shards end at about the same time.
    /// </summary>
    public static int ShardOf(string className, int count)
    {
        var loads = new long[count];
        foreach (var name in Classes.Value.OrderByDescending(Weight).ThenBy(n => n, StringComparer.Ordinal))
        {
            var lightest = Array.IndexOf(loads, loads.Min());
            if (name == className)
            {
                return lightest + 1;
            }

            loads[lightest] += Weight(name);
        }

        return 1;
    }

    private static int Weight(string className) =>
        Weights.Value.TryGetValue(className.StartsWith(Prefix, StringComparison.Ordinal) ? className[Prefix.Length..] : className, out var seconds)
            ? seconds
            : TypicalSeconds;

    // "Namespace.Class seconds" a line below the test namespace; # starts a comment.
    private static Dictionary<string, int> ReadWeights()
    {
        var weights = new Dictionary<string, int>(StringComparer.Ordinal);
        using var stream = typeof(ShardedTestFramework).Assembly.GetManifestResourceStream("ShardWeights.txt");
        if (stream is null)
        {
            return weights;
        }

        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && !parts[0].StartsWith('#') && int.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var seconds))
            {
                weights[parts[0]] = seconds;
            }
        }

        return weights;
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
