using BenchmarkDotNet.Attributes;
using Duskvale.Content.Wire;
using Duskvale.Game.Net;

namespace Duskvale.Bench;

/// <summary>
/// Receive path of the client without the socket: bytes into the receive buffer, frames into
/// texts, texts through the in-game table to a handler. One operation is one event.
/// </summary>
[MemoryDiagnoser]
public class ClientDecodeBenchmark
{
    private const int Events = 10_000;

    private byte[] _stream = [];
    private EventData _decoder = null!;
    private EventTable _spanTable = null!;
    private EventTable _fieldsTable = null!;
    private long _sum;

    [GlobalSetup]
    public void Setup()
    {
        var frames = new List<byte>();
        var buffer = Array.Empty<byte>();
        for (int i = 0; i < Events; i++)
        {
            // A relayed movement: the most frequent event in a crowded location.
            int n = FrameCodec.Encode("Moved", $"{i % 50}|12.5`3.25`4", ref buffer);
            frames.AddRange(buffer.AsSpan(0, n).ToArray());
        }

        _stream = frames.ToArray();
        _decoder = new EventData();
        _spanTable = EventTable.CreateInGame();
        _spanTable.IsUnitKnown = static id => id < 50;
        _spanTable.Register("Moved", (in IncomingEvent e) => _sum += e.Key + e.Payload.Length);
        _fieldsTable = EventTable.CreateInGame();
        _fieldsTable.IsUnitKnown = static id => id < 50;
        _fieldsTable.Register("Moved", fields => _sum += fields[2].Length);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Events)]
    public long DecodeAndDispatch() => Run(_spanTable);

    /// <summary>The same with a handler that takes the split fields, as most screens do.</summary>
    [Benchmark(OperationsPerInvoke = Events)]
    public long DecodeAndDispatchSplitFields() => Run(_fieldsTable);

    private long Run(EventTable table)
    {
        var rest = _stream.AsSpan();
        var queue = _decoder.events;
        while (rest.Length > 0)
        {
            rest = rest[_decoder.Append(rest)..];
            while (_decoder.TryDecode())
            {
                table.Dispatch(queue.Dequeue());
            }
        }

        return _sum;
    }
}
