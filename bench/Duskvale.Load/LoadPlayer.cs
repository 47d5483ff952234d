/*
 * Plays one client over a blocking send path and an asynchronous receive path that share one
 * socket. ConnectAsync opens it, EnterAsync signs in and travels by sending and awaiting answers
 * in turn, and only then may ReceiveLoopAsync take over the buffer. From there the Send methods
 * store timestamps and the receive loop matches answers to them and files the times in the shared
 * stats. Moves are timed differently: an observer looks up the sender's own record of the move it
 * has just been relayed.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Duskvale.Content.Wire;

namespace Duskvale.Load;

/// <summary>
/// One simulated player over its own socket: signs up, makes and selects a character, walks hop by hop to its
/// location, then sends what a playing client sends while its receive loop reads and times the answers.
/// </summary>
internal sealed class LoadPlayer : IDisposable
{
    public const string Password = "load-Pw-1";

    /// <summary>
    /// At two moves a second, eight slots cover about the last four seconds; a move that arrives
    /// later finds its slot overwritten and is not timed.
    /// </summary>
    private const int MoveRing = 8;
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// The prefixes are kept as bytes so that frames can be sorted without making strings.
    /// </summary>
    private static readonly byte[] MovedPrefix = "Moved|"u8.ToArray();
    private static readonly byte[] ConnectedActive = "ConnectedActive|"u8.ToArray();
    private static readonly byte[] SyncMob = "Synchronization_Mob|"u8.ToArray();
    private static readonly byte[] ChatLine = "Message|0|all`"u8.ToArray();
    private static readonly byte[] DoneBuy = "NPC_SHOP|0|DoneBuy|"u8.ToArray();
    /// <summary>
    /// Also the beginning of DoneBuy, so Handle has to test for DoneBuy first.
    /// </summary>
    private static readonly byte[] SaleAnswer = "NPC_SHOP|0|"u8.ToArray();
    private static readonly byte[] ErrorWait = "ErrorServer|0|ErrorWait"u8.ToArray();

    private readonly Socket _socket;
    /// <summary>
    /// The bytes from _start up to _end are received but not yet read. ExpectAsync and
    /// ReceiveLoopAsync both use them and must not run at the same time.
    /// </summary>
    private readonly byte[] _buffer = new byte[256 * 1024];
    private readonly LoadStats _stats;
    /// <summary>
    /// Runs parallel to _moveKey: the same slot holds the time and the key of one move.
    /// </summary>
    private readonly long[] _moveStamp = new long[MoveRing];
    private readonly int[] _moveKey = new int[MoveRing];
    private int _start;
    private int _end;
    private int _moveSeq;
    /// <summary>
    /// In this and the next four fields, zero means that no request of the kind is waiting;
    /// otherwise it is the time it was sent.
    /// </summary>
    private long _keepAliveSent;
    private long _skillSent;
    private long _chatSent;
    private long _buySent;
    private long _saleSent;
    /// <summary>
    /// Empty until EnterAsync ends. An empty pattern matches any frame, so receiving must not start
    /// before that; the same holds for _aggroAnswer.
    /// </summary>
    private byte[] _chatMarker = [];
    private byte[] _aggroAnswer = [];
    /// <summary>
    /// Passes from the receive loop to the sending thread, hence the interlocked exchanges on both
    /// sides.
    /// </summary>
    private string? _bought;

    private LoadPlayer(int index, Socket socket, LoadStats stats)
    {
        Index = index;
        _socket = socket;
        _stats = stats;
    }

    public int Index { get; }

    /// <summary>Frames read so far; written by the receive loop only, summed for the report without a shared counter.</summary>
    public long FramesReceived;

    public int UnitId { get; private set; }

    public LoadTarget? Target { get; private set; }

    /// <summary>Records the moves of the others in its location (one such player per location).</summary>
    public bool Observer { get; set; }

    /// <summary>Looks up the player behind a unit id, for timing relayed moves.</summary>
    public Func<int, LoadPlayer?> ByUnit { get; set; } = _ => null;

    public bool Closed { get; private set; }

    public float BaseX { get; private set; }

    public float BaseY { get; private set; }

    public static async Task<LoadPlayer> ConnectAsync(int index, IPEndPoint server, IPAddress from, LoadStats stats)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            // The caller chooses the local address, and port 0 leaves the port to the system.
            socket.Bind(new IPEndPoint(from, 0));
            await socket.ConnectAsync(server);
        }
        catch
        {
            // No player owns the socket yet, so a failed connection has to release it here.
            socket.Dispose();
            throw;
        }

        return new LoadPlayer(index, socket, stats);
    }

    /// <summary>Greeting, account, character, selection and every hop to the target location.</summary>
    public async Task EnterAsync(string tag, string version, LoadTarget target, (float X, float Y) spawn)
    {
        await ExpectAsync("Connected|");
        var login = $"load{tag}{Index}";
        Send($"CreateAccount|{login}`{Password}");
        // A refused sign-up does not stop the player, since the account may exist already; the
        // sign-in decides, and this answer only helps its error message.
        var created = await ExpectAsync("CreateAccountDone|", "ErrorServer|");
        Send($"Auntefications|{version}`{login}`{Password}");
        var signedIn = await ExpectAsync("AunteficationsDone|", "ErrorServer|");
        if (signedIn != "AunteficationsDone|0")
        {
            throw new InvalidOperationException($"player {Index}: sign-in answered \"{signedIn}\" (sign-up: \"{created}\")");
        }

        Send("GetDataAllHero|");
        // The third field holds the characters; when it is empty, one is created and the list is
        // asked for again.
        var list = (await ExpectAsync("DataAllHero|")).Split('|')[2];
        if (list.Length == 0)
        {
            Send($"CreateCharacters|L{tag}{Index}`{Index % 4}");
            var made = await ExpectAsync("CreateCharactersDone|", "ErrorServer|");
            Send("GetDataAllHero|");
            list = (await ExpectAsync("DataAllHero|")).Split('|')[2];
            if (list.Length == 0)
            {
                throw new InvalidOperationException($"player {Index}: no character after \"{made}\"");
            }
        }

        // The seventh field of the list is the character's id, which also serves as the unit id in
        // later messages.
        var characterId = list.Split('*')[6];
        Send("SelectCharacter|" + characterId);
        await ExpectAsync("SelectCharacter|0");
        UnitId = int.Parse(characterId, CultureInfo.InvariantCulture);
        // Each hop waits for its answer before the next is sent, so the route is walked in order.
        foreach (var hop in target.Route)
        {
            Send(hop);
            var entered = await ExpectAsync("EventInLoc|", "ErrorServer|");
            if (!entered.StartsWith("EventInLoc|", StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"player {Index}: \"{hop}\" answered \"{entered}\"");
            }
        }

        Target = target;
        BaseX = spawn.X;
        BaseY = spawn.Y;
        // The closing x keeps players apart: "m1x" is not found in a line of player 12, which
        // carries "m12x".
        _chatMarker = Encoding.UTF8.GetBytes($"m{Index}x");
        _aggroAnswer = Encoding.ASCII.GetBytes($"Synchronization_Mob|{UnitId}|SetNewAgr|");
    }

    /// <summary>Reads and times everything the server sends until the connection ends.</summary>
    public async Task ReceiveLoopAsync()
    {
        try
        {
            while (true)
            {
                // With no room left, the read would get an empty target and could return 0, which
                // below means the end of the connection.
                if (_end == _buffer.Length)
                {
                    Compact();
                }

                var read = await _socket.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None);
                if (read == 0)
                {
                    break;
                }

                _end += read;
                // One read may bring several frames or only part of one; a partial frame stays in
                // the buffer for the next round.
                while (TryFrame(out var payloadStart, out var payloadLength))
                {
                    Handle(_buffer.AsSpan(payloadStart, payloadLength));
                }

                if (_start == _end)
                {
                    // With everything read, going back to the front costs no copy.
                    _start = _end = 0;
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidDataException)
        {
        }

        // Closed is already set when this side closed the socket or a send failed, so neither is
        // counted here.
        if (!Closed)
        {
            Closed = true;
            Interlocked.Increment(ref _stats.Disconnects);
        }
    }

    public void SendMove(int step, float speed)
    {
        // The point walks back and forth; the fine digits of y make every move of the last few tell apart.
        var seq = ++_moveSeq;
        // A 16-step walk out and back: step 3 is 1.2 from the base, step 8 is the far end at 3.2,
        // and step 13 is at 1.2 again.
        var phase = step % 16;
        var x = BaseX + ((phase < 8 ? phase : 16 - phase) * 0.4f);
        var xMilli = (int)MathF.Round(x * 1000);
        // Adds up to 0.499 to y, so steps 3 and 13 still give different keys although their x is
        // the same.
        var yMilli = (int)MathF.Round(BaseY * 1000) + (seq % 500);
        var slot = seq % MoveRing;
        // Key and time are stored before sending, so an observer that receives the move at once
        // already finds them. TimeMove builds its key by the same formula, and the two must stay
        // alike.
        Volatile.Write(ref _moveKey[slot], (xMilli * 31) ^ yMilli);
        Volatile.Write(ref _moveStamp[slot], Stopwatch.GetTimestamp());
        Send(string.Create(CultureInfo.InvariantCulture, $"Moved|{xMilli / 1000.0:0.###}`{yMilli / 1000.0:0.###}`{speed:0.##}"));
    }

    public void SendKeepAlive() => Timed(ref _keepAliveSent, "CheckConnect|");

    public void SendSkill(int monster)
    {
        Send("PlayAnim|Attack`1");
        // A location without a shared monster gives -1, and then only the animation is sent.
        if (monster >= 0)
        {
            Timed(ref _skillSent, $"Locations|SetAgr|{monster}|3");
        }
    }

    /// <summary>
    /// For player 7 and n 3 the line starts with "m7x3", in which Handle finds the marker "m7x".
    /// </summary>
    public void SendChat(int n) => Timed(ref _chatSent, $"Message|all`m{Index}x{n} всем привет");

    public void SendBuy(string good) => Timed(ref _buySent, $"NPC_SHOP|Buy|{good}---1#");

    /// <summary>Sells what the last purchase brought; false when there is nothing to sell.</summary>
    public bool TrySendSale()
    {
        // Taking the record and clearing it in one step keeps a purchase from being sold twice.
        var record = Interlocked.Exchange(ref _bought, null);
        if (record is null)
        {
            return false;
        }

        Timed(ref _saleSent, "NPC_SHOP|Sale|" + record);
        return true;
    }

    public void Close()
    {
        // Set before the socket goes, so the receive loop that this wakes does not count a
        // disconnect.
        Closed = true;
        _socket.Dispose();
    }

    public void Dispose() => Close();

    /// <summary>
    /// Runs on the observer's receive path against the sender's arrays, hence the volatile reads. A
    /// slot never used has time 0 and does not count as a match.
    /// </summary>
    private bool Matches(int key, long now, out long stamp)
    {
        for (var i = 0; i < MoveRing; i++)
        {
            if (Volatile.Read(ref _moveKey[i]) == key)
            {
                stamp = Volatile.Read(ref _moveStamp[i]);
                return stamp != 0 && stamp <= now;
            }
        }

        stamp = 0;
        return false;
    }

    private void Timed(ref long sentAt, string text)
    {
        // One outstanding request of a kind: a later one waits for the answer of the earlier.
        if (Interlocked.Read(ref sentAt) != 0)
        {
            return;
        }

        // Stamped before sending, because the answer can arrive before Send returns.
        Interlocked.Exchange(ref sentAt, Stopwatch.GetTimestamp());
        Send(text);
    }

    private void Answered(ref long sentAt, LatencyHistogram histogram)
    {
        // Takes and clears the time together, so an answer is counted once and one nobody asked
        // for is ignored.
        var stamp = Interlocked.Exchange(ref sentAt, 0);
        if (stamp != 0)
        {
            histogram.Record(stamp);
        }
    }

    private void Handle(ReadOnlySpan<byte> frame)
    {
        FramesReceived++;
        if (frame.StartsWith(MovedPrefix))
        {
            if (Observer)
            {
                // Only observers do the parsing, which keeps the cost of relayed moves down for
                // the other players.
                TimeMove(frame[MovedPrefix.Length..]);
            }
        }
        else if (frame.StartsWith(ConnectedActive))
        {
            Answered(ref _keepAliveSent, _stats.KeepAlive);
        }
        else if (frame.StartsWith(SyncMob))
        {
            // The prefix contains this player's unit id, so answers meant for others are passed
            // over.
            if (frame.StartsWith(_aggroAnswer))
            {
                Answered(ref _skillSent, _stats.Skill);
            }
        }
        else if (frame.StartsWith(ChatLine))
        {
            if (frame.IndexOf(_chatMarker) >= 0)
            {
                Answered(ref _chatSent, _stats.Chat);
            }
        }
        else if (frame.StartsWith(DoneBuy))
        {
            Interlocked.Increment(ref _stats.BuysDone);
            // The text after the prefix is what TrySendSale sends back to sell the goods.
            Interlocked.Exchange(ref _bought, Encoding.UTF8.GetString(frame[DoneBuy.Length..]));
            Answered(ref _buySent, _stats.Buy);
        }
        else if (frame.StartsWith(SaleAnswer))
        {
            if (frame[SaleAnswer.Length..].StartsWith("DoneSale"u8))
            {
                Interlocked.Increment(ref _stats.SalesDone);
            }

            // An answer other than DoneSale also ends the waiting sale, but is not counted as
            // sold.
            Answered(ref _saleSent, _stats.Sell);
        }
        else if (frame.StartsWith(ErrorWait))
        {
            Interlocked.Increment(ref _stats.Refusals);
            // The refusal does not say what it refuses, so it goes to a waiting purchase first and
            // otherwise to a sale.
            if (Interlocked.Read(ref _buySent) != 0)
            {
                Interlocked.Increment(ref _stats.BuysRefused);
                Answered(ref _buySent, _stats.Buy);
            }
            else
            {
                Answered(ref _saleSent, _stats.Sell);
            }
        }
    }

    // unit|x`y`speed: the sender's own record of that move gives the time it took to arrive here.
    private void TimeMove(ReadOnlySpan<byte> rest)
    {
        // For "42|1.2`3.007`1.6" this finds unit 42, x 1200 and y 3007. A malformed line or an
        // unknown unit gives no sample.
        var bar = rest.IndexOf((byte)'|');
        if (bar <= 0 || !TryInt(rest[..bar], out var unit) || ByUnit(unit) is not { } sender)
        {
            return;
        }

        rest = rest[(bar + 1)..];
        var tick = rest.IndexOf((byte)'`');
        if (tick <= 0)
        {
            return;
        }

        // Counted from just after the first tick, so it is also the length of y.
        var second = rest[(tick + 1)..].IndexOf((byte)'`');
        if (second <= 0 || !TryMilli(rest[..tick], out var x) || !TryMilli(rest.Slice(tick + 1, second), out var y))
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        if (sender.Matches((x * 31) ^ y, now, out var stamp))
        {
            _stats.Move.RecordTicks(now - stamp);
        }
    }

    /// <summary>
    /// Accepts digits only, without sign or spaces, and refuses empty text.
    /// </summary>
    private static bool TryInt(ReadOnlySpan<byte> text, out int value)
    {
        value = 0;
        foreach (var c in text)
        {
            if (c is < (byte)'0' or > (byte)'9')
            {
                return false;
            }

            value = (value * 10) + (c - '0');
        }

        return !text.IsEmpty;
    }

    // A decimal fraction in thousandths, rounded like the sender rounded it.
    private static bool TryMilli(ReadOnlySpan<byte> text, out int value)
    {
        Span<char> chars = stackalloc char[Math.Min(text.Length, 32)];
        for (var i = 0; i < chars.Length; i++)
        {
            // Takes a comma as the decimal mark too, so "1,2" and "1.2" both give 1200. Text
            // beyond 32 characters is cut off.
            chars[i] = text[i] == ',' ? '.' : (char)text[i];
        }

        var ok = double.TryParse(chars, NumberStyles.Float, CultureInfo.InvariantCulture, out var number);
        // Rounding matters because a product such as 3.007 * 1000 may fall just below the whole
        // number, and the key needs an exact match.
        value = ok ? (int)Math.Round(number * 1000) : 0;
        return ok;
    }

    private void Send(string text)
    {
        var frame = FrameCodec.Encode(text);
        try
        {
            var sent = 0;
            // A send may take only part of the frame, so it goes on until the rest is out.
            while (sent < frame.Length)
            {
                sent += _socket.Send(frame, sent, frame.Length - sent, SocketFlags.None);
            }

            Interlocked.Increment(ref _stats.FramesSent);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // A failed send throws nothing to the caller; it marks the player closed, which the
            // driver and the receive loop check.
            if (!Closed)
            {
                Closed = true;
                Interlocked.Increment(ref _stats.Disconnects);
            }
        }
    }

    private bool TryFrame(out int payloadStart, out int payloadLength)
    {
        payloadStart = payloadLength = 0;
        var buffered = new ReadOnlySequence<byte>(_buffer, _start, _end - _start);
        // The limit leaves room for the longest header, so the largest accepted frame still fits
        // in the buffer.
        var status = FrameCodec.TryDecode(ref buffered, _buffer.Length - FrameCodec.MaxHeaderBytes, out var payload);
        if (status == FrameStatus.Incomplete)
        {
            return false;
        }

        if (status != FrameStatus.Complete)
        {
            throw new InvalidDataException($"player {Index}: broken framing from the server ({status})");
        }

        payloadLength = (int)payload.Length;
        // Works back from the end: if _end is 100, 57 bytes remain and the payload is 40, it
        // starts at 3 and the next frame at 43.
        payloadStart = _end - (int)buffered.Length - payloadLength;
        _start = _end - (int)buffered.Length;
        return true;
    }

    private void Compact()
    {
        // BlockCopy handles overlapping ranges, so the unread bytes can move within the same
        // array.
        Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
        _end -= _start;
        _start = 0;
    }

    // Login-time reading: the next frame starting with one of the prefixes, skipping the rest.
    private async Task<string> ExpectAsync(params string[] prefixes)
    {
        // One time limit covers the whole wait, so unrelated frames do not extend it.
        using var timeout = new CancellationTokenSource(AnswerTimeout);
        while (true)
        {
            // Buffered frames are looked at before reading more. Those after the match stay there
            // for the next call or for the receive loop.
            while (TryFrame(out var start, out var length))
            {
                var text = Encoding.UTF8.GetString(_buffer, start, length);
                foreach (var prefix in prefixes)
                {
                    if (text.StartsWith(prefix, StringComparison.Ordinal))
                    {
                        return text;
                    }
                }
            }

            if (_end == _buffer.Length)
            {
                Compact();
            }

            int read;
            try
            {
                read = await _socket.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None, timeout.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"player {Index}: no \"{string.Join("\" or \"", prefixes)}\" within {AnswerTimeout.TotalSeconds:0} s");
            }

            if (read == 0)
            {
                throw new InvalidOperationException($"player {Index}: the server closed the connection while waiting for \"{prefixes[0]}\"");
            }

            _end += read;
        }
    }
}
