/*
 * Drives the login scene through LoginScreen, which opens it with or without running game servers
 * and steps its frames. A typical test opens a screen, waits with StepUntil, WaitForPlayConnection
 * or WaitForMessage, acts on the form or the server list, and reads back panels, messages,
 * notices, settings and log. Tests with serversUp false work on the form alone or hand server text
 * straight to Client.OnIncomingData. Login and registration share one request pause, so a test
 * that sends a second request calls PassRequestPause first.
 */
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Login;
using Duskvale.Game.Net;

namespace Duskvale.Game.Tests.Login;

/// <summary>The first screen from its scene file against real game servers.</summary>
[Collection("statics")]
public sealed class LoginScreenTests
{
    /// <summary>
    /// Lamp colours as the tests meet them: grey for a server that is down, green for Ukraine
    /// (entry 0) and orange for Netherlands (entry 1) when they answer.
    /// </summary>
    private static readonly Color Grey = new(0.3207547f, 0.3207547f, 0.3207547f);
    private static readonly Color Green = new(0.4223727f, 0.8207547f, 0f);
    private static readonly Color Orange = new(0.8867924f, 0.5701184f, 0f);

    /// <summary>
    /// Counts over the whole captured log, so a later total includes earlier requests. The name is
    /// matched as a prefix, so a longer request name that starts with it counts too.
    /// </summary>
    private static int Sent(LoginScreen s, string name) => s.Log.Lines.Count(l => l.Contains("Send: " + name, StringComparison.Ordinal));

    /// <summary>
    /// Takes the port from the remote end of the live socket, which shows where the client really
    /// connected and not what the list says is selected. It needs an open connection.
    /// </summary>
    private static int PlayPort(LoginScreen s) => ((System.Net.IPEndPoint)s.Client.socket!.Client.RemoteEndPoint!).Port;

    [Fact]
    public async Task Both_servers_show_their_status_and_the_remembered_one_gets_the_play_connection()
    {
        await using var s = await LoginScreen.OpenAsync(myServer: LoginScreen.Netherlands);
        // The wait panel is up until the play connection stands, so the same check is made the
        // other way round at the end.
        Assert.True(s.Servers.PanleWait!.ActiveSelf);

        s.WaitForPlayConnection();

        var ukraine = s.Servers.serverData[0];
        var netherlands = s.Servers.serverData[1];
        Assert.Equal(Green, ukraine.Status!.Color);
        Assert.Equal(Orange, netherlands.Status!.Color);
        Assert.Equal("Ukraine #1", ukraine.Name!.Value);
        Assert.Equal("Netherlands#1", netherlands.Type!.Value);
        Assert.Equal("Netherlands #1", s.Servers.SelectName!.Value);
        Assert.Equal(Orange, s.Servers.SelectStatus!.Color);
        Assert.Equal(netherlands.Port, PlayPort(s));
        Assert.False(s.Servers.PanleWait!.ActiveSelf);
    }

    [Fact]
    public async Task With_the_remembered_server_down_nothing_connects_until_the_player_picks_the_other()
    {
        await using var s = await LoginScreen.OpenAsync(myServer: LoginScreen.Ukraine, downServer: LoginScreen.Ukraine);
        s.StepUntil(() => s.Servers.Ended, "the end of the probes");
        // Frames go on after the probes so that an unwanted automatic connection would have time
        // to show itself.
        s.StepFor(TimeSpan.FromMilliseconds(300));

        Assert.False(s.Client.SocketReady);
        Assert.Equal(Grey, s.Servers.serverData[0].Status!.Color);
        Assert.Equal(Orange, s.Servers.serverData[1].Status!.Color);

        s.Servers.ChangeServer(0);
        // The whole list is compared, so this also proves that the start with a dead server posted
        // no notice of its own.
        Assert.Equal([Extension._Language.ServerOffline], s.Notices);
        s.StepFor(TimeSpan.FromMilliseconds(200));
        Assert.False(s.Client.SocketReady);

        s.Servers.ChangeServer(1);
        s.StepUntil(() => s.Client.iSelectServer, "the play connection to the other server");
        Assert.Equal(LoginScreen.Netherlands, s.Settings.GetString(ServersLoader.MyServerKey));
        Assert.Equal(s.Servers.serverData[1].Port, PlayPort(s));
        Assert.Equal(Extension._Language.ChangeServer + "Netherlands #1", s.Notices[^1]);

        // The server already chosen: nothing happens, nothing is said.
        var notices = s.Notices.Count;
        s.Servers.ChangeServer(1);
        Assert.Equal(notices, s.Notices.Count);
    }

    /// <summary>
    /// The result is a code, with -1 when no rule is broken. The first row breaks two rules, the
    /// policy not accepted and a differing repeat, and 8 wins over 5. Two characters are too short
    /// in either field and give 7, while three pass, as the last row shows. The separators "|" and
    /// "`" give 2.
    /// </summary>
    [Theory]
    [InlineData(false, "abc", "secret", "other", 8)] // the policy is checked before everything else
    [InlineData(true, "abc", "secret", "other", 5)]
    [InlineData(true, "ab", "abc", "abc", 7)]
    [InlineData(true, "a b", "abc", "abc", 9)] // a space wins over the short login
    [InlineData(true, "abc", "se cret", "se cret", 9)]
    [InlineData(true, "abc", "ab", "ab", 7)]
    [InlineData(true, "a|bc", "secret", "secret", 2)]
    [InlineData(true, "abc", "se`cret", "se`cret", 2)]
    [InlineData(true, "abc", "abc", "abc", -1)]
    public async Task Registration_rules_apply_in_their_order(bool accept, string login, string password, string repeat, int expected)
    {
        await using var s = await LoginScreen.OpenAsync(serversUp: false);
        var reg = s.Form.MetadataAunteficationsReg;
        s.Type(reg[0], login);
        s.Type(reg[1], password);
        s.Type(reg[2], repeat);
        if (accept)
        {
            s.Click(s.Form.ButtonIAcceptPC);
        }

        Assert.Equal(expected, s.Form.IsAvaliableReg());
    }

    [Fact]
    public async Task A_new_player_registers_logs_in_and_reaches_character_selection()
    {
        await using var s = await LoginScreen.OpenAsync();
        s.WaitForPlayConnection();

        s.Register("newhero", "s3cret!");
        Assert.True(s.Line.WaitAnswerSerer!.ActiveSelf);
        s.WaitForMessage("You have successfully registered");
        Assert.False(s.Line.WaitAnswerSerer!.ActiveSelf);
        Assert.False(s.Line.PanelRegistration!.ActiveSelf);
        Assert.True(s.Line.PanelAunteficate!.ActiveSelf);
        Assert.Equal("newhero", s.Form.MetadataAuntefications[0]!.Text);

        // Login shares its pause with the registration just sent; without letting it pass, the
        // click would send nothing and the wait below would fail.
        s.PassRequestPause();
        s.LogIn("newhero", "s3cret!");
        s.WaitForMessage("you have successfully connected");
        s.StepUntil(() => SceneManager.GetActiveScene().Name == "Characters", "character selection");

        // The log records requests, as Sent relies on, so both requests that carried the password
        // must have kept it out of their lines.
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains("s3cret!", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_wrong_password_and_a_taken_login_show_the_server_refusals()
    {
        await using var s = await LoginScreen.OpenAsync();
        s.WaitForPlayConnection();
        // This account is what makes the next attempt a wrong password and the last one a taken
        // login.
        s.Register("takenname", "right-one");
        s.WaitForMessage("successfully registered");

        s.PassRequestPause();
        s.LogIn("takenname", "wrong-one");
        s.WaitForMessage("wrong login or password");
        Assert.StartsWith("<color=red>", s.Message, StringComparison.Ordinal);
        Assert.False(s.Line.WaitAnswerSerer!.ActiveSelf);

        s.PassRequestPause();
        s.Register("takenname", "another");
        s.WaitForMessage("an account with this login");
    }

    [Fact]
    public async Task A_client_version_the_server_does_not_take_shows_update_required()
    {
        // The play connection still comes up with an unaccepted version; the refusal arrives only
        // as the answer to the login.
        await using var s = await LoginScreen.OpenAsync(acceptedVersions: ["999.0.0"]);
        s.WaitForPlayConnection();
        s.LogIn("someone", "whatever");
        s.WaitForMessage("update required");
    }

    [Theory]
    [InlineData(-1, "server connection error")]
    [InlineData(0, "update required")]
    [InlineData(1, "wrong login or password")]
    [InlineData(2, "an account with this login")]
    public async Task Server_error_codes_show_their_messages(int code, string text)
    {
        await using var s = await LoginScreen.OpenAsync(serversUp: false);
        // No request was sent, so the wait panel is raised by hand; otherwise finding it hidden
        // below would prove nothing.
        s.Line.WaitAnswerSerer!.SetActive(true);

        s.Client.OnIncomingData("ErrorServer|0|" + code);

        // Only the start is compared, so more text may follow. For code 0 that is 11 characters of
        // markup plus 15 of text, the first 26; a shorter message makes the range throw.
        Assert.Equal("<color=red>" + text, s.Message[..("<color=red>".Length + text.Length)]);
        Assert.False(s.Line.WaitAnswerSerer!.ActiveSelf);
        s.Runner.Step(250); // four seconds later the line is clear again
        Assert.Equal("", s.Message);
    }

    [Fact]
    public async Task A_server_that_goes_away_turns_its_lamp_grey_says_so_and_turns_green_again_when_it_is_back()
    {
        await using var s = await LoginScreen.OpenAsync();
        s.WaitForPlayConnection();
        Assert.Equal(Green, s.Servers.SelectStatus!.Color);

        await s.StopServerAsync(LoginScreen.Ukraine);
        s.StepUntil(() => !s.Client.SocketReady, "the lost connection noticed");

        Assert.Equal(Grey, s.Servers.SelectStatus!.Color);
        Assert.Equal(Grey, s.Servers.serverData[0].Status!.Color);
        Assert.Contains("server connection error", s.Message, StringComparison.Ordinal);
        // On this screen the lamps and the message line report the loss, so no disconnect panel
        // may exist, either now or after the server returns.
        Assert.Null(DisconnectPanel.instance);

        s.StartServerAgain(LoginScreen.Ukraine);
        s.StepUntil(() => s.Client.iSelectServer && s.Message.Contains("connection established", StringComparison.Ordinal), "the server back");

        Assert.Equal(Green, s.Servers.SelectStatus!.Color);
        Assert.Equal(Green, s.Servers.serverData[0].Status!.Color);
        Assert.Null(DisconnectPanel.instance);
    }

    /// <summary>
    /// The account is registered with "s3cret!" in both rows, so the second row makes the resume
    /// sign in with a password the server refuses.
    /// </summary>
    [Theory]
    [InlineData("s3cret!", true)]
    [InlineData("forgotten", false)]
    public async Task A_reconnect_signs_in_by_itself_once_the_server_is_back_and_a_refusal_ends_it(string password, bool accepted)
    {
        await using var s = await LoginScreen.OpenAsync();
        s.WaitForPlayConnection();
        s.Register("returning", "s3cret!");
        s.WaitForMessage("successfully registered");
        // The session gets its login and password and is marked as resuming before the server
        // stops, because nothing later in this test fills in the form or presses login.
        PlaySession.SignedInWith("returning", password);
        PlaySession.BeginResume();

        await s.StopServerAsync(LoginScreen.Ukraine);
        s.StepUntil(() => !s.Client.SocketReady, "the lost connection noticed");
        s.StartServerAgain(LoginScreen.Ukraine);

        if (accepted)
        {
            // The resume carries on into character selection, which ends it when the list arrives without the
            // run's character (this account has none); the list may come in the same frame as the scene.
            s.StepUntil(() => SceneManager.GetActiveScene().Name == "Characters", "character selection");
            s.StepUntil(() => s.Log.Lines.Any(l => l.Contains("Reconnect: character 0 is not listed", StringComparison.Ordinal)), "the resume reaching character selection");
            Assert.False(PlaySession.Resuming);
        }
        else
        {
            s.WaitForMessage("wrong login or password");
            Assert.False(PlaySession.Resuming);
        }

        // The test never logs in by hand, so this one request is the resume's own. A count of 2
        // would mean that it asked again after its answer.
        Assert.Equal(1, Sent(s, "Auntefications"));
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains(password, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Escape_on_the_registration_form_goes_back_to_the_login_form()
    {
        await using var s = await LoginScreen.OpenAsync(serversUp: false);
        s.Click(s.Line.ButtonToRegistration);
        Assert.True(s.Line.PanelRegistration!.ActiveSelf);

        // The key goes straight to the event system and no frame is stepped before the checks, so
        // the panels have to switch within this call.
        EventSystem.Current.KeyDown(Key.Escape);

        Assert.False(s.Line.PanelRegistration!.ActiveSelf);
        Assert.True(s.Line.PanelAunteficate!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "The selected server is under maintenance.")]
    [InlineData(0, "выбранный сервер находится на тех. работах.")]
    public async Task Logging_in_without_a_connection_says_so_in_the_players_language(int language, string notice)
    {
        await using var s = await LoginScreen.OpenAsync(serversUp: false, language: language);
        // The probes must be over first, so that the login meets a settled state without a server
        // and not one still being looked up.
        s.StepUntil(() => s.Servers.Ended, "the end of the probes");

        s.LogIn("someone", "whatever");

        Assert.Equal([notice], s.Notices);
    }

    [Fact]
    public async Task Log_in_twice_within_three_seconds_sends_one_request_and_registration_shares_the_pause()
    {
        await using var s = await LoginScreen.OpenAsync();
        s.WaitForPlayConnection();

        // The first login goes out and the second falls into the pause. The registration is held
        // back by the same pause, although its fields would pass the form's rules.
        s.LogIn("nobody", "nothing");
        s.LogIn("nobody", "nothing");
        s.Register("abcdef", "abcdef");
        Assert.Equal(1, Sent(s, "Auntefications"));
        Assert.Equal(0, Sent(s, "CreateAccount"));

        s.PassRequestPause();
        s.Click(s.Line.ButtonBack);
        s.LogIn("nobody", "nothing");
        Assert.Equal(2, Sent(s, "Auntefications"));
    }

    /// <summary>
    /// "|" separates the fields of a message and "`" the records of a list, so either one inside a
    /// login or password would split the request in the wrong place.
    /// </summary>
    [Theory]
    [InlineData("bad|name", "pw123")]
    [InlineData("name", "p`w123")]
    public async Task A_login_with_a_separator_is_refused_without_a_request(string login, string password)
    {
        await using var s = await LoginScreen.OpenAsync();
        s.WaitForPlayConnection();

        s.LogIn(login, password);

        Assert.Contains("you entered invalid characters", s.Message, StringComparison.Ordinal);
        Assert.Equal(0, Sent(s, "Auntefications"));
    }

    [Fact]
    public async Task Remember_me_keeps_the_password_only_in_the_credential_store_and_forgets_it_when_switched_off()
    {
        // The block closes the first screen before the second opens, since both work on the same
        // engine statics.
        await using (var s = await LoginScreen.OpenAsync())
        {
            s.WaitForPlayConnection();
            s.Click(s.Form.ButtonRemember);
            Assert.True(s.Form.RememberMe!.ActiveSelf);
            s.LogIn("keeper", "hunter22");

            // Storing does not depend on the server's answer: this test never registers "keeper"
            // and waits for no message.
            Assert.Equal("keeper", s.Settings.GetString(Auntefication.RememberLoginKey));
            Assert.Equal("hunter22", s.Credentials.Get(Auntefication.RememberPasswordKey));
            Assert.DoesNotContain("hunter22", File.ReadAllText(s.Settings.FilePath), StringComparison.Ordinal);

            // Switching off clears the flag and the password at once but leaves the login name.
            // The next login then stores nothing, so "other" does not replace "keeper".
            s.Click(s.Form.ButtonRemember);
            Assert.False(s.Form.RememberMe!.ActiveSelf);
            Assert.Equal(0, s.Settings.GetInt(Auntefication.RememberMeKey));
            Assert.Null(s.Credentials.Get(Auntefication.RememberPasswordKey));

            s.PassRequestPause();
            s.LogIn("other", "pw-other");
            Assert.Equal("keeper", s.Settings.GetString(Auntefication.RememberLoginKey));
            Assert.Null(s.Credentials.Get(Auntefication.RememberPasswordKey));
        }

        // A later start fills in what was stored, whatever the tick mark says now.
        await using var next = await LoginScreen.OpenAsync(serversUp: false, settings: st => st.SetString(Auntefication.RememberLoginKey, "keeper"));
        Assert.Equal("keeper", next.Form.MetadataAuntefications[0]!.Text);
        Assert.Equal("", next.Form.MetadataAuntefications[1]!.Text);
        Assert.False(next.Form.BRemember);
    }

    [Fact]
    public async Task A_remembered_password_is_filled_in_at_start()
    {
        await using var s = await LoginScreen.OpenAsync(
            serversUp: false,
            settings: st =>
            {
                st.SetInt(Auntefication.RememberMeKey, 1);
                st.SetString(Auntefication.RememberLoginKey, "keeper");
            },
            credentials: c => c.Set(Auntefication.RememberPasswordKey, "hunter22"));

        Assert.Equal("keeper", s.Form.MetadataAuntefications[0]!.Text);
        Assert.Equal("hunter22", s.Form.MetadataAuntefications[1]!.Text);
        Assert.True(s.Form.BRemember);
        Assert.True(s.Form.RememberMe!.ActiveSelf);
    }

    [Fact]
    public async Task Links_with_two_fields_replace_the_first_two_and_a_link_that_is_not_https_is_refused()
    {
        await using var s = await LoginScreen.OpenAsync(serversUp: false);
        Assert.Equal(ServerConfig.DefaultLinks, Enumerable.Range(0, 4).Select(i => OpenLinks.links[i]));

        // The fields after "0" fill the links by position, so two fields leave entries 2 and 3 at
        // their defaults.
        s.Client.OnIncomingData("Links|0|https://discord.example/new|https://t.example/new");
        Assert.Equal(["https://discord.example/new", "https://t.example/new", ServerConfig.DefaultLinks[2], ServerConfig.DefaultLinks[3]],
            Enumerable.Range(0, 4).Select(i => OpenLinks.links[i]));

        // A refused address still uses up its position: the first two fields leave entries 0 and 1
        // as the earlier message set them, and the third lands in entry 2 instead of moving up.
        s.Client.OnIncomingData("Links|0|http://plain.example|javascript:alert(1)|https://vk.example/x");
        Assert.Equal(["https://discord.example/new", "https://t.example/new", "https://vk.example/x", ServerConfig.DefaultLinks[3]],
            Enumerable.Range(0, 4).Select(i => OpenLinks.links[i]));
        Assert.Equal(2, s.Log.Lines.Count(l => l.Contains("not an absolute https address", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_version_label_sets_the_base_text_size_and_the_title_fades_in()
    {
        await using var s = await LoginScreen.OpenAsync(serversUp: false);
        var label = GameObjectText("Canvas/Version");
        Assert.Equal("version:" + ControllVersion.ver_2, label.Value);
        // The cast drops the fraction: a preferred height of 72 would give 14, not 14.4.
        Assert.Equal((int)(label.PreferredHeight / 5f), Extension.Size);

        var title = GameObjectText("Canvas/Title");
        Assert.True(title.Color.A < 0.1f);
        // After 70 frames the title must be fully opaque and no AnimOpenGame may be found any
        // more, so the fade has ended and does not go on working on the colour.
        s.Runner.Step(70);
        Assert.Equal(1f, title.Color.A);
        Assert.Null(Engine.GameObject.FindObjectOfType<AnimOpenGame>());
    }

    /// <summary>
    /// Cuts "Canvas/" off by its length, unchecked, and searches below the canvas, so
    /// "Canvas/Version" looks for "Version". A path that finds nothing ends in a null reference.
    /// </summary>
    private static Engine.UI.Text GameObjectText(string path) =>
        Engine.GameObject.Find("Canvas")!.Transform.Find(path["Canvas/".Length..])!.GameObject.GetComponent<Engine.UI.Text>()!;
}
