/*
 * Checks the network client against a real socket on the local machine, from the bytes of a frame
 * to the handlers behind it. Connect pairs a Client with a LoopbackPeer; the test writes from the
 * peer's side and calls Step, which does the work of one game frame. Events go to the PreGame or
 * the InGame table depending on GameStart, and tests that need no socket hand them straight to
 * OnIncomingData. A connection opened with select true is the play connection, whose loss is shown
 * to the player, while one opened with false is a probe, whose loss stays quiet.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.Tests.Net;

[Collection("statics")]
public sealed class ClientTests : IDisposable
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// Connect adds the peer and a closer for the client here, so a test that fails halfway still
    /// releases its sockets.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        foreach (var item in _owned)
        {
            item.Dispose();
        }

        // Goes last, so lines written while the connections close still land in the capture.
        _log.Dispose();
    }

    /// <summary>
    /// Counts instead of showing, because several tests must tell one notice of a lost connection
    /// from two.
    /// </summary>
    private sealed class CountingPanel : IDisconnectPanel
    {
        public int Shown;

        public void Show() => Shown++;
    }

    /// <summary>
    /// The clock and the panel are set before connecting, so no part of the connection runs on the
    /// defaults. A custom clock returns Stopwatch ticks, not milliseconds.
    /// </summary>
    private (Client Client, LoopbackPeer Peer, CountingPanel Panel) Connect(
        bool select = true, NetSettings? settings = null, Func<long>? clock = null)
    {
        var peer = new LoopbackPeer();
        _owned.Add(peer);
        var client = new Client(settings ?? new NetSettings());
        if (clock != null)
        {
            client.Clock = clock;
        }

        var panel = new CountingPanel();
        client.PanelDisconnect = panel;
        ConnectTo(client, peer, select);
        _owned.Add(new Closer(client));
        return (client, peer, panel);
    }

    private static void ConnectTo(Client client, LoopbackPeer peer, bool select = true)
    {
        // Accept waits for the connection while ConnectToServer makes it, so one of the two has to
        // run on another thread.
        var accept = Task.Run(peer.Accept);
        Assert.True(client.ConnectToServer("127.0.0.1", peer.Port, select));
        Assert.True(accept.Wait(5000));
    }

    /// <summary>
    /// Lets a client be cleaned up through the same list as the peers.
    /// </summary>
    private sealed class Closer(Client client) : IDisposable
    {
        public void Dispose() => client.CloseSocket();
    }

    /// <summary>
    /// Steps the client until the condition holds, testing the condition first. No step follows the
    /// one that fulfils it, so tests that look for a repeated effect call Step again themselves.
    /// The ten-second limit turns a hang into a failure.
    /// </summary>
    private static void StepUntil(Client client, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "condition not reached");
            client.Step();
            Thread.Sleep(1);
        }
    }

    // Waits until the kernel holds the bytes, so one frame step sees them all.
    private static void WaitForBytes(Client client, int count)
    {
        var watch = Stopwatch.StartNew();
        // Available only counts the waiting bytes and takes none, so the client's own reading is
        // not disturbed.
        while (client.socket!.Available < count)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "bytes did not arrive");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void First_frame_sends_the_keep_alive_with_its_exact_bytes_then_once_a_minute()
    {
        long now = 1_000_000;
        var (client, peer, _) = Connect(clock: () => now);

        client.Step();
        // A frame is one byte with the number of digits, the payload length in those ASCII digits,
        // then the payload. "CheckConnect|" has 13 bytes, hence 2, '1', '3'.
        Assert.Equal([0x02, 0x31, 0x33, .. Encoding.ASCII.GetBytes("CheckConnect|")], peer.ReadFrameBytes());

        now += Stopwatch.Frequency * 59;
        client.Step();
        // The marker shows that the step at 59 seconds sent nothing: a keep-alive would have been
        // read before it. One more second completes the minute.
        client.Send("", "Marker");
        Assert.Equal("Marker|", peer.ReadText());

        now += Stopwatch.Frequency;
        client.Step();
        Assert.Equal("CheckConnect|", peer.ReadText());
    }

    /// <summary>
    /// For the two events that carry a password the server still receives the full text, but the
    /// log gets only the event's name. Other events are logged with their text. A new event with a
    /// secret would need the same treatment.
    /// </summary>
    [Fact]
    public void Send_logs_the_text_but_never_a_password()
    {
        var (client, peer, _) = Connect();

        client.Send("1.0`ivan`s3cret!", "Auntefications");
        client.Send("ivan`s3cret!", "CreateAccount");
        client.Send("Привет", "Message");

        Assert.Equal("Auntefications|1.0`ivan`s3cret!", peer.ReadText());
        Assert.Equal("CreateAccount|ivan`s3cret!", peer.ReadText());
        Assert.Equal("Message|Привет", peer.ReadText());
        Assert.DoesNotContain(_log.Lines, l => l.Contains("s3cret"));
        Assert.Contains(_log.Lines, l => l.EndsWith("Send: Auntefications"));
        Assert.Contains(_log.Lines, l => l.EndsWith("Send: Message|Привет"));
    }

    [Fact]
    public void Events_from_one_packet_and_from_three_packets_are_handled_once_in_order()
    {
        var (client, peer, _) = Connect();
        var handled = new List<string>();
        client.PreGame.Register("LoadSave", (in IncomingEvent e) => handled.Add(e.Text));

        peer.Write("LoadSave|1|a", "LoadSave|2|b");
        StepUntil(client, () => handled.Count == 2);

        var split = FrameBytes.Of("LoadSave|3|Железная руда");
        // The payload takes 36 bytes, so the header is 3 bytes long. Adding the 11 bytes of
        // "LoadSave|3|" and one more gives 15, which cuts the first Cyrillic letter between its
        // two UTF-8 bytes. Decoding before the frame is complete would spoil that letter.
        int insideLetter = 3 + "LoadSave|3|".Length + 1;
        // The first cut falls inside the header, after the digit count and only one of the two
        // length digits.
        peer.WriteRaw(split[..2]);
        client.Step();
        peer.WriteRaw(split[2..insideLetter]);
        client.Step();
        Assert.Equal(2, handled.Count);
        peer.WriteRaw(split[insideLetter..]);
        StepUntil(client, () => handled.Count == 3);
        // One step more than needed, to catch an event that would be handled twice.
        client.Step();

        Assert.Equal(["LoadSave|1|a", "LoadSave|2|b", "LoadSave|3|Железная руда"], handled);
        Assert.Contains(_log.Lines, l => l.EndsWith("OnIncomingData: LoadSave|3|Железная руда"));
    }

    [Fact]
    public void Event_without_field_1_or_with_a_failing_handler_is_logged_and_dropped_and_the_next_one_handled()
    {
        var (client, peer, _) = Connect();
        var steps = new List<int>();
        client.PreGame.Register("LoadSave", (in IncomingEvent e) =>
        {
            if (e.Key == 2)
            {
                throw new FormatException("bad step");
            }

            steps.Add(e.Key);
        });

        // Five frames in one write: one without field 1, a good one, one whose handler throws, an
        // empty one and a good one. A bad event costs only itself, so keys 1 and 3 arrive and the
        // connection stays open.
        peer.Write("LoadSave", "LoadSave|1", "LoadSave|2|x", "", "LoadSave|3");
        StepUntil(client, () => steps.Count == 2);

        Assert.Equal([1, 3], steps);
        Assert.True(client.SocketReady);
        Assert.Contains(_log.Lines, l => l.Contains("ERROR") && l.Contains("no field 1") && l.EndsWith("event: LoadSave"));
        Assert.Contains(_log.Lines, l => l.Contains("ERROR") && l.Contains("bad step") && l.EndsWith("event: LoadSave|2|x"));
    }

    [Fact]
    public void Round_trip_is_measured_only_in_game()
    {
        long now = 50 * Stopwatch.Frequency;
        var (client, peer, _) = Connect(clock: () => now);
        Client.Ping = 77;
        client.Step();
        Assert.Equal("CheckConnect|", peer.ReadText());
        // A quarter of a second passes between the keep-alive and its answer. The extra tick keeps
        // rounding down from turning 250 ms into 249.
        now += Stopwatch.Frequency / 4 + 1;

        client.OnIncomingData("ConnectedActive|0");
        // Before the game the answer leaves the old value of 77 alone.
        Assert.Equal(77, Client.Ping);

        client.GameStart = true;
        client.OnIncomingData("ConnectedActive|0");
        Assert.Equal(250, Client.Ping);
    }

    [Fact]
    public void Dropped_probe_shows_no_panel_and_dropped_play_connection_shows_it_once()
    {
        var (probe, probePeer, probePanel) = Connect(select: false);
        probePeer.Close();
        // A dropped probe is recognised through IsConnected, because its SocketReady stays true,
        // as the check below confirms.
        StepUntil(probe, () => !probe.IsConnected(probe.socket));
        for (int i = 0; i < 3; i++)
        {
            probe.Step();
        }

        Assert.Equal(0, probePanel.Shown);
        Assert.True(probe.SocketReady);

        var (play, playPeer, playPanel) = Connect(select: true);
        playPeer.Close();
        StepUntil(play, () => !play.SocketReady);
        // Further steps on the dead connection must not show the panel again.
        for (int i = 0; i < 3; i++)
        {
            play.Step();
        }

        Assert.Equal(1, playPanel.Shown);
        Assert.False(play.iSelectServer);
    }

    /// <summary>
    /// ConnectionLost is used only before the game and only if a screen has set it. In the game the
    /// panel appears even when a callback is present. In each case exactly one of the two is told.
    /// </summary>
    [Theory]
    [InlineData(false, true, "screen")]
    [InlineData(false, false, "panel")]
    [InlineData(true, true, "panel")]
    public void A_lost_play_connection_goes_to_the_screens_own_answer_before_the_game_else_to_the_panel(bool inGame, bool screenAnswers, string told)
    {
        var (client, peer, panel) = Connect();
        client.GameStart = inGame;
        var screen = 0;
        if (screenAnswers)
        {
            client.ConnectionLost = () => screen++;
        }

        var waiter = GameObject.CreateTemplate("Waiting");
        client.Send("1", "LoadSave", waiter);
        peer.Close();
        StepUntil(client, () => !client.SocketReady);
        client.Step();

        Assert.Equal(told == "screen" ? (1, 0) : (0, 1), (screen, panel.Shown));
        // A request still waiting for its answer will not get one, so its waiting sign has to go.
        // The address stays in PlayServer after the loss.
        Assert.False(waiter.ActiveSelf);
        Assert.Equal(("127.0.0.1", peer.Port), client.PlayServer);
    }

    /// <summary>
    /// The closed connection may be noticed only after the bytes already received have been
    /// handled, or the server's last words would be lost.
    /// </summary>
    [Fact]
    public void Events_sent_just_before_the_server_closes_are_still_handled()
    {
        var (client, peer, panel) = Connect();
        var handled = new List<string>();
        client.PreGame.Register("LoadSave", (in IncomingEvent e) => handled.Add(e.Text));

        peer.Write("LoadSave|1", "LoadSave|2");
        peer.Close();
        StepUntil(client, () => !client.SocketReady);
        client.Step();

        Assert.Equal(["LoadSave|1", "LoadSave|2"], handled);
        Assert.Equal(1, panel.Shown);
    }

    /// <summary>
    /// The headers break the format in different ways: no digits, eleven digits, a letter as the
    /// digit, a minus sign, and a length of 99,999,999. In the second case two of the eleven
    /// announced characters arrive, so the count itself must be refused without waiting for the
    /// rest.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, (byte)'1', (byte)'x' })]
    [InlineData(new byte[] { 11, (byte)'1', (byte)'x' })]
    [InlineData(new byte[] { 1, (byte)'a', (byte)'x' })]
    [InlineData(new byte[] { 2, (byte)'-', (byte)'1' })]
    [InlineData(new byte[] { 8, (byte)'9', (byte)'9', (byte)'9', (byte)'9', (byte)'9', (byte)'9', (byte)'9', (byte)'9' })]
    public void Framing_violation_closes_the_play_connection_and_shows_the_panel(byte[] hostile)
    {
        var (client, peer, panel) = Connect();

        peer.WriteRaw(hostile);
        StepUntil(client, () => !client.SocketReady);
        client.Step();

        Assert.Equal(1, panel.Shown);
        Assert.Contains(_log.Lines, l => l.Contains("ERROR") && l.Contains("Receive: frame length"));
    }

    /// <summary>
    /// A format violation closes even a probe, unlike a connection the server merely dropped, but
    /// the player still sees no panel.
    /// </summary>
    [Fact]
    public void Framing_violation_on_a_probe_closes_it_without_the_panel()
    {
        var (client, peer, panel) = Connect(select: false);

        peer.WriteRaw([0]);
        StepUntil(client, () => !client.SocketReady);

        Assert.Equal(0, panel.Shown);
    }

    [Fact]
    public void Stalled_header_does_not_hold_up_the_frame_loop()
    {
        var (client, peer, _) = Connect();
        var handled = new List<string>();
        client.PreGame.Register("LoadSave", (in IncomingEvent e) => handled.Add(e.Text));
        var frame = FrameBytes.Of("LoadSave|4");

        peer.WriteRaw(frame[..1]);
        // Makes sure the lone header byte has arrived, so the steps below really meet an
        // unfinished header and not an empty socket.
        WaitForBytes(client, 1);
        // If reading the header waited for its missing digits, this loop would hang. The client
        // must return from Step with nothing handled, nothing buffered and the connection still
        // open.
        for (int i = 0; i < 100; i++)
        {
            client.Step();
        }

        Assert.Empty(handled);
        Assert.True(client.SocketReady);
        Assert.Equal(0, client.EventData.Buffered);

        peer.WriteRaw(frame[1..]);
        StepUntil(client, () => handled.Count == 1);
    }

    /// <summary>
    /// There is no assertion because an exception out of Step is itself the failure. The fixed seed
    /// makes a failing round repeatable.
    /// </summary>
    [Fact]
    public void Random_bytes_from_the_server_never_escape_the_frame_step()
    {
        var random = new Random(12345);
        for (int round = 0; round < 20; round++)
        {
            var (client, peer, _) = Connect();
            var bytes = new byte[random.Next(1, 3000)];
            random.NextBytes(bytes);
            peer.WriteRaw(bytes);
            for (int i = 0; i < 20; i++)
            {
                client.Step();
            }
        }
    }

    [Fact]
    public void Busy_stream_is_drained_in_order_within_the_budget_of_each_frame()
    {
        var (client, peer, _) = Connect();
        // The first step sends the keep-alive. Reading it away here, before the clock is replaced,
        // leaves only the event work to be measured.
        client.Step();
        peer.ReadText();

        long now = 0;
        // From here on time moves only when a handler adds to it, so the result does not depend on
        // the speed of the machine.
        client.Clock = () => now;
        long perEvent = Stopwatch.Frequency / 100_000; // 10 µs of handler work
        long budget = (long)(client.Settings.DrainBudget.TotalSeconds * Stopwatch.Frequency);
        var order = new List<int>();
        client.PreGame.Register("LoadSave", (in IncomingEvent e) =>
        {
            order.Add(e.Key);
            now += perEvent;
        });

        var frames = FrameBytes.Of(Enumerable.Range(0, 2000).Select(i => $"LoadSave|{i}|x").ToArray());
        peer.WriteRaw(frames);
        // With the whole stream already received, the time budget alone decides where a frame
        // stops.
        WaitForBytes(client, frames.Length);

        int frameCount = 0;
        while (order.Count < 2000)
        {
            long start = now;
            int before = order.Count;
            client.Step();
            frameCount++;
            // A frame may exceed the budget by one event, since a handler that has started runs to
            // its end.
            Assert.True(now - start <= budget + perEvent, $"frame {frameCount} ran {now - start} ticks");
            Assert.True(order.Count > before, "a frame made no progress");
            Assert.True(frameCount <= 10, "too many frames");
        }

        Assert.Equal(Enumerable.Range(0, 2000), order);
        // 2000 events of 10 µs make 20 ms of work. Five or six frames therefore mean about 3.3 to
        // 4 ms each, so changing DrainBudget requires a new range here.
        Assert.InRange(frameCount, 5, 6);
    }

    /// <summary>
    /// Codes -1 to 2 reach the login screen and 3 to 6 the character creation, where each gets that
    /// screen's own error number. Login 0 and create 0 are real error types, while codes outside
    /// the range call neither screen.
    /// </summary>
    [Theory]
    [InlineData(-1, "login", 1)]
    [InlineData(0, "login", 10)]
    [InlineData(1, "login", 0)]
    [InlineData(2, "login", 6)]
    [InlineData(3, "create", 4)]
    [InlineData(4, "create", 0)]
    [InlineData(5, "create", 1)]
    [InlineData(6, "create", 3)]
    [InlineData(7, "", 0)]
    [InlineData(-2, "", 0)]
    public void Pre_game_error_codes_map_to_login_and_creation_errors(int code, string screen, int type)
    {
        var client = new Client();
        var shown = new List<(string, int)>();
        client.LoginError = t => shown.Add(("login", t));
        client.CreateCharacterError = t => shown.Add(("create", t));

        client.OnIncomingData($"ErrorServer|0|{code}");

        Assert.Equal(screen == "" ? [] : [(screen, type)], shown);
    }

    [Theory]
    [InlineData(0, "ошибка: повторите попытку.")]
    [InlineData(1, "error: please try again.")]
    public void Error_wait_in_game_hides_the_waiter_and_asks_to_retry(int language, string expected)
    {
        var saved = Extension.Language;
        try
        {
            Extension.Language = language;
            var (client, peer, _) = Connect();
            var notices = new List<(string, string)>();
            client.Notice = (m, c) => notices.Add((m, c));
            client.GameStart = true;
            var waiter = GameObject.CreateTemplate("Waiting");
            // Starts hidden so that the check after Send proves that Send itself shows the waiting
            // sign.
            waiter.SetActive(false);

            client.Send("Buy|1", "NPC_SHOP", waiter);
            Assert.True(waiter.ActiveSelf);
            // Another error text must not end the waiting; only ErrorWait does, and it also clears
            // activeWait.
            client.OnIncomingData("ErrorServer|0|SomethingElse");
            Assert.True(waiter.ActiveSelf);
            client.OnIncomingData("ErrorServer|0|ErrorWait");

            Assert.False(waiter.ActiveSelf);
            Assert.Null(client.activeWait);
            Assert.Equal([(expected, "#FFFFFF")], notices);
            Assert.Equal("NPC_SHOP|Buy|1", peer.ReadText());
        }
        finally
        {
            // The language is static, so it is put back even when an assertion fails.
            Extension.Language = saved;
        }
    }

    /// <summary>
    /// The system culture is set to the opposite of the game language, so a text picked by culture
    /// would come out in the wrong one.
    /// </summary>
    [Theory]
    [InlineData(0, "en-GB", "Сервер будет перезапущен через 3 секунды")]
    [InlineData(1, "ru-RU", "The server will be restarted in 3 seconds")]
    public void Server_restart_notice_is_green_in_the_game_language_not_the_systems(int language, string culture, string expected)
    {
        var saved = (Extension.Language, CultureInfo.CurrentUICulture, Extension._Language);
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            Extension.Language = language;
            Extension._Language = new EX_Language();
            var client = new Client();
            var notices = new List<(string, string)>();
            client.Notice = (m, c) => notices.Add((m, c));

            // Sent once before the game and once in it, because the notice has to work from both
            // event tables.
            client.OnIncomingData("ServerRestart|0");
            client.GameStart = true;
            client.OnIncomingData("ServerRestart|0");

            Assert.Equal([(expected, "green"), (expected, "green")], notices);
        }
        finally
        {
            (Extension.Language, CultureInfo.CurrentUICulture, Extension._Language) = saved;
        }
    }

    [Fact]
    public void Connected_goes_to_the_login_or_the_server_list_and_asks_for_links()
    {
        // The select flag given at connection time decides who hears about it: the login for the
        // play connection, the server list for a probe.
        foreach (bool select in new[] { true, false })
        {
            var (client, peer, _) = Connect(select);
            var login = new List<string>();
            var probe = new List<string>();
            client.ConnectedLogin = f => login.Add(f[2]);
            client.ConnectedProbe = f => probe.Add(f[2]);
            client.Step();
            // The keep-alive is read first so that the next message from the client can be
            // compared with GetLinks.
            Assert.Equal("CheckConnect|", peer.ReadText());

            peer.Write("Connected|0|Ukraine#1|1");
            StepUntil(client, () => login.Count + probe.Count == 1);

            Assert.Equal(select ? ["Ukraine#1"] : [], login);
            Assert.Equal(select ? [] : ["Ukraine#1"], probe);
            Assert.Equal("GetLinks|", peer.ReadText());
        }
    }

    [Fact]
    public void End_craft_calls_the_waiting_screen_and_fails_without_one()
    {
        var client = new Client { GameStart = true };
        // OnIncomingData lets the exception out, whereas the same failure during Step would be
        // logged and the event dropped.
        Assert.Throws<InvalidOperationException>(() => client.OnIncomingData("EndCraft|0"));

        int ended = 0;
        client.waiterCraft = new Cooking(() => ended++);
        client.OnIncomingData("EndCraft|0");

        Assert.Equal(1, ended);
    }

    private sealed class Cooking(Action ended) : ICraft
    {
        public void EndCraft() => ended();
    }

    /// <summary>
    /// Only the table that matches GameStart is consulted. An event that belongs to the other one
    /// passes without an error, so both handlers run once although both events come twice.
    /// </summary>
    [Fact]
    public void Events_of_the_other_table_are_ignored()
    {
        var client = new Client();
        int loads = 0;
        client.PreGame.Register("LoadSave", _ => loads++);
        int drops = 0;
        client.InGame.Register("DropMob", _ => drops++);

        client.OnIncomingData("DropMob|0|1|2|3|");
        client.OnIncomingData("LoadSave|1|");
        client.GameStart = true;
        client.OnIncomingData("LoadSave|1|");
        client.OnIncomingData("DropMob|0|1|2|3|");

        Assert.Equal((1, 1), (loads, drops));
    }

    [Fact]
    public void Register_on_the_client_covers_every_table_that_has_the_name()
    {
        var client = new Client();
        var vip = new List<string>();
        // VipData exists in both tables, so this single registration hears it before and during
        // the game. DropMob is an in-game event only, and its first arrival is ignored.
        client.Register("VipData", f => vip.Add(f[2]));
        int drops = 0;
        client.Register("DropMob", _ => drops++);

        client.OnIncomingData("VipData|0|1|10");
        client.OnIncomingData("DropMob|0|1|2|3|");
        client.GameStart = true;
        client.OnIncomingData("VipData|0|2|20");
        client.OnIncomingData("DropMob|0|1|2|3|");

        Assert.Equal(["1", "2"], vip);
        Assert.Equal(1, drops);
        // A name found in neither table is refused at once, so a misspelt event does not go
        // unnoticed.
        Assert.Throws<ArgumentException>(() => client.Register("Nope", _ => { }));
    }

    /// <summary>
    /// The client answers these events itself, and a second handler would replace that answer. Both
    /// tables refuse the registration.
    /// </summary>
    [Fact]
    public void Built_in_events_cannot_be_taken_over()
    {
        var client = new Client();

        Assert.Throws<InvalidOperationException>(() => client.PreGame.Register("Connected", _ => { }));
        Assert.Throws<InvalidOperationException>(() => client.InGame.Register("ErrorServer", _ => { }));
    }

    /// <summary>
    /// A client that has not connected has lost nothing, so the panel stays away and only the log
    /// tells of it. The waiting sign must not remain, since no answer can come.
    /// </summary>
    [Fact]
    public void Send_without_a_connection_is_logged_and_hides_the_waiter()
    {
        var client = new Client();
        var panel = new CountingPanel();
        client.PanelDisconnect = panel;
        var waiter = GameObject.CreateTemplate("Waiting");
        waiter.SetActive(false);

        client.Send("x", "PlayerInfo", waiter);

        Assert.False(waiter.ActiveSelf);
        Assert.Equal(0, panel.Shown);
        Assert.Contains(_log.Lines, l => l.Contains("ERROR") && l.Contains("Send<T> Exception: no open connection"));
    }

    [Fact]
    public void Requests_after_a_loss_are_dropped_with_one_error_line_per_loss()
    {
        var (client, _, _) = Connect();
        // Counts just the error for a missing connection, leaving out whatever else the client
        // logs.
        static int Lines(LogCapture log) => log.Lines.Count(l => l.Contains("no open connection", StringComparison.Ordinal));

        client.CloseSocket();
        for (var i = 0; i < 5; i++)
        {
            client.Send("1`1`1", "Moved");
        }

        // Movement is sent often, so only the first of the five dropped requests is logged. The
        // new connection allows one line again, which makes two after the second loss.
        Assert.Equal(1, Lines(_log));

        using var again = new LoopbackPeer();
        ConnectTo(client, again);
        client.CloseSocket();
        client.Send("1`1`1", "Moved");
        client.Send("1`1`1", "Moved");

        Assert.Equal(2, Lines(_log));
    }

    [Fact]
    public void Send_on_a_reset_play_connection_closes_it_and_shows_the_panel_once()
    {
        var (client, peer, panel) = Connect();
        peer.Reset();

        var watch = Stopwatch.StartNew();
        // The first writes after a reset can still succeed, because the system reports the broken
        // connection only later. The test therefore keeps sending until the client gives up.
        while (client.SocketReady)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "write never failed");
            client.Send("1`1`1", "Moved");
            Thread.Sleep(1);
        }

        // This request meets a connection already closed and must not show the panel a second
        // time.
        client.Send("1`1`1", "Moved");
        Assert.Equal(1, panel.Shown);
    }

    [Fact]
    public void Reconnecting_discards_a_partial_frame_of_the_old_connection()
    {
        var (client, peer, _) = Connect();
        var handled = new List<string>();
        client.PreGame.Register("LoadSave", (in IncomingEvent e) => handled.Add(e.Text));
        var frame = FrameBytes.Of("LoadSave|1|old");
        // Six bytes are the 3-byte header and the first 3 of 14 payload bytes. If the client kept
        // that state, it would take the first 11 bytes of the new connection as the rest of the
        // old event.
        peer.WriteRaw(frame[..6]);
        // NewEvent turning false shows that the header has been read and the client is waiting for
        // the payload.
        StepUntil(client, () => !client.EventData.NewEvent);

        using var second = new LoopbackPeer();
        ConnectTo(client, second);
        second.Write("LoadSave|2|new");
        StepUntil(client, () => handled.Count == 1);

        Assert.Equal(["LoadSave|2|new"], handled);
    }

    [Fact]
    public void Connect_failure_returns_false_and_keeps_the_fields()
    {
        var client = new Client(new NetSettings { ConnectTimeout = TimeSpan.FromSeconds(2) });
        int port;
        // The listener is opened only to get a port number and closed again, so nothing should be
        // listening there when the client connects.
        using (var unused = new LoopbackPeer())
        {
            port = unused.Port;
        }

        Assert.False(client.ConnectToServer("127.0.0.1", port, true));
        Assert.False(client.SocketReady);
        Assert.Null(client.socket);
        // Text that is not an address also gives false and not an exception, so a caller has one
        // way of failure to handle.
        Assert.False(client.ConnectToServer("not an address", 25002, true));
    }
}
