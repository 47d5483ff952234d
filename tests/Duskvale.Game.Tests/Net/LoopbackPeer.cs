using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Duskvale.Game.Tests.Net;

/// <summary>A raw TCP server on a loopback port standing in for the game server.</summary>
internal sealed class LoopbackPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private TcpClient? _peer;

    public LoopbackPeer() => _listener.Start();

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public NetworkStream Stream => (_peer ?? throw new InvalidOperationException("no client yet")).GetStream();

    public Socket Socket => _peer!.Client;

    public void Accept()
    {
        _peer = _listener.AcceptTcpClient();
        _peer.NoDelay = true;
        _peer.ReceiveTimeout = 5000;
    }

    /// <summary>Connects <paramref name="client"/> to this peer as its server.</summary>
    public void Connect(Duskvale.Game.Net.Client client)
    {
        var accept = Task.Run(Accept);
        Assert.True(client.ConnectToServer("127.0.0.1", Port, select: true));
        Assert.True(accept.Wait(5000));
    }

    /// <summary>Every event <paramref name="client"/> has sent since the last call, in order, keep-alives left out.</summary>
    public List<string> SentBy(Duskvale.Game.Net.Client client)
    {
        // A marker of our own closes the batch: everything before it was sent before this call.
        const string marker = "TestMarker";
        client.Send("", marker);
        var texts = new List<string>();
        while (true)
        {
            var text = ReadText();
            if (text == marker + "|")
            {
                return texts;
            }

            // The client's own keep-alive goes out whenever a test ticks the engine.
            if (text != "CheckConnect|")
            {
                texts.Add(text);
            }
        }
    }

    public void Write(params string[] texts) => WriteRaw(FrameBytes.Of(texts));

    public void WriteRaw(byte[] bytes)
    {
        Stream.Write(bytes);
        Stream.Flush();
    }

    /// <summary>Reads one frame the client sent and returns its raw bytes.</summary>
    public byte[] ReadFrameBytes()
    {
        int length = Stream.ReadByte();
        var digits = ReadExactly(length);
        int n = int.Parse(Encoding.ASCII.GetString(digits), System.Globalization.CultureInfo.InvariantCulture);
        return [(byte)length, .. digits, .. ReadExactly(n)];
    }

    public string ReadText()
    {
        var frame = ReadFrameBytes();
        return Encoding.UTF8.GetString(frame, 1 + frame[0], frame.Length - 1 - frame[0]);
    }

    /// <summary>Closes with a reset rather than a graceful shutdown.</summary>
    public void Reset()
    {
        _peer!.Client.LingerState = new LingerOption(true, 0);
        _peer.Close();
    }

    public void Close() => _peer?.Close();

    public void Dispose()
    {
        _peer?.Dispose();
        _listener.Stop();
    }

    private byte[] ReadExactly(int count)
    {
        var buffer = new byte[count];
        Stream.ReadExactly(buffer);
        return buffer;
    }
}
