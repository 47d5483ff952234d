using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Duskvale.Server.Accounts;

namespace Duskvale.EndToEnd.Tests.Presence;

/// <summary>
/// A second player speaking the wire format over its own socket, so the game's single client can meet
/// somebody. Frames are read on a background task; waiting for one steps the caller's engine meanwhile.
/// </summary>
public sealed class ProtocolPlayer : IDisposable
{
    private readonly Socket _socket;
    private readonly ConcurrentQueue<string> _incoming = new();
    private readonly List<string> _unread = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _reader;
    private readonly Action _step;
    private volatile bool _closed;
    private bool _disposed;

    private ProtocolPlayer(Socket socket, Action step)
    {
        _socket = socket;
        _step = step;
        _reader = Task.Run(ReadLoop);
    }

    /// <summary>The player's unit identifier, from its own hero record.</summary>
    public int UnitId { get; private set; }

    public string Name { get; private set; } = string.Empty;

    /// <summary>Connects; <paramref name="step"/> runs one engine frame while waiting for an answer.</summary>
    public static ProtocolPlayer Connect(IPEndPoint server, Action step)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(server);
        var player = new ProtocolPlayer(socket, step);
        Assert.StartsWith("Connected|0|", player.Expect("Connected|"));
        return player;
    }

    /// <summary>The server closed the connection (or it was disposed).</summary>
    public bool IsClosed => _closed;

    /// <summary>Registers, logs in, creates a character, selects it and loads its save as the game does.</summary>
    public void Play(string login, string password, string name, int heroClass)
    {
        Send($"CreateAccount|{login}`{password}");
        Assert.Equal("CreateAccountDone|0", Expect("CreateAccountDone|"));
        LogIn(login, password);
        Send($"CreateCharacters|{name}`{heroClass.ToString(CultureInfo.InvariantCulture)}");
        Assert.Equal("CreateCharactersDone|0", Expect("CreateCharactersDone|"));
        Select(name);
    }

    public void LogIn(string login, string password)
    {
        Send($"Auntefications|{AccountOptions.OwnVersion}`{login}`{password}");
        Assert.Equal("AunteficationsDone|0", Expect("AunteficationsDone|"));
    }

    /// <summary>Selects the account's character of that name and loads its save in the sixteen steps.</summary>
    public void Select(string name)
    {
        Send("GetDataAllHero|");
        var list = Expect("DataAllHero|").Split('|')[2].Split('`', StringSplitOptions.RemoveEmptyEntries);
        var id = list.Select(r => r.Split('*')).Single(r => r[0] == name)[6];
        Send("SelectCharacter|" + id);
        Assert.Equal("SelectCharacter|0", Expect("SelectCharacter|"));
        for (var step = 1; step <= 16; step++)
        {
            var n = step.ToString(CultureInfo.InvariantCulture);
            Send("LoadSave|" + n);
            var answer = Expect("LoadSave|" + n + "|");
            if (step == 2)
            {
                var hero = answer.Split('|')[2].Split('`');
                Assert.Equal(name, hero[10]);
                UnitId = int.Parse(hero[12], CultureInfo.InvariantCulture);
            }
        }

        Name = name;
    }

    /// <summary>Enters a location and returns the unit records of the others already there.</summary>
    public List<string[]> Enter(string location, float x, float y)
    {
        Send($"JoinedLocations|Вальтемир|{location}|{Number(x)}|{Number(y)}");
        var list = Expect("AllUnitOnThisLoc|").Split('|');
        Assert.Equal(3, list.Length);
        Assert.Equal("EventInLoc|0|NoEvent", Expect("EventInLoc|"));
        return list[2].Split('`', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('*')).ToList();
    }

    public void Send(string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        var digits = Encoding.ASCII.GetBytes(payload.Length.ToString(CultureInfo.InvariantCulture));
        byte[] frame = [(byte)digits.Length, .. digits, .. payload];
        var sent = 0;
        while (sent < frame.Length)
        {
            sent += _socket.Send(frame, sent, frame.Length - sent, SocketFlags.None);
        }
    }

    /// <summary>
    /// The first frame not yet taken that starts with <paramref name="prefix"/>; frames of other kinds stay
    /// for later. Steps the engine until it arrives.
    /// </summary>
    public string Expect(string prefix, int seconds = 20, bool stepping = true)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            while (_incoming.TryDequeue(out var text))
            {
                _unread.Add(text);
            }

            var index = _unread.FindIndex(t => t.StartsWith(prefix, StringComparison.Ordinal));
            if (index >= 0)
            {
                var found = _unread[index];
                _unread.RemoveAt(index);
                return found;
            }

            Assert.False(_closed && _incoming.IsEmpty, $"the connection closed before \"{prefix}\"; unread: {string.Join(" / ", _unread)}");
            Assert.True(DateTime.UtcNow < until, $"no \"{prefix}\" arrived; unread: {string.Join(" / ", _unread)}");
            if (stepping)
            {
                _step();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Waits, without stepping the engine, until the server has handled everything sent before: it answers in
    /// order, so whatever it passed on to others is on its way to them by then.
    /// </summary>
    public void Sync()
    {
        Send("CheckConnect|");
        Assert.Equal("ConnectedActive|0", Expect("ConnectedActive|", stepping: false));
    }

    /// <summary>Frames received and not taken yet, drained from the socket so far.</summary>
    public IReadOnlyList<string> Unread()
    {
        while (_incoming.TryDequeue(out var text))
        {
            _unread.Add(text);
        }

        return _unread;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stop.Cancel();
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }

        _socket.Dispose();
        try
        {
            _reader.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private async Task ReadLoop()
    {
        var buffer = new byte[1 << 16];
        var pending = new List<byte>();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var read = await _socket.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                if (read == 0)
                {
                    break;
                }

                pending.AddRange(buffer.AsSpan(0, read));
                while (TryTakeFrame(pending, out var text))
                {
                    _incoming.Enqueue(text);
                }
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            _closed = true;
        }
    }

    // One byte holding the count of length digits, the digits, then the text.
    private static bool TryTakeFrame(List<byte> pending, out string text)
    {
        text = string.Empty;
        if (pending.Count == 0 || pending.Count < 1 + pending[0])
        {
            return false;
        }

        int digits = pending[0];
        var length = int.Parse(Encoding.ASCII.GetString([.. pending.GetRange(1, digits)]), CultureInfo.InvariantCulture);
        if (pending.Count < 1 + digits + length)
        {
            return false;
        }

        text = Encoding.UTF8.GetString([.. pending.GetRange(1 + digits, length)]);
        pending.RemoveRange(0, 1 + digits + length);
        return true;
    }
}
