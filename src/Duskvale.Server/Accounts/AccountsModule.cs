using Duskvale.Server.Game;
using Duskvale.Server.Logging;
using Duskvale.Server.Net;

namespace Duskvale.Server.Accounts;

/// <summary>
/// Registration ("CreateAccount") and login ("Auntefications"). Passwords are hashed off the game
/// loop; the answer comes back through a posted unit. One connection holds an account at a time:
/// a new login closes the older connection and completes only after that connection's disconnect
/// hooks have run, so whatever they save is in place before the new session reads it.
/// Nothing here logs a password; logins are logged in their safe form.
/// </summary>
internal sealed class AccountsModule : IServerModule
{
    private readonly Dictionary<long, Session> _holders = [];
    private readonly Dictionary<long, List<Action<GameContext>>> _waiting = [];
    private readonly HashSet<Session> _busy = [];
    private AccountOptions _options = new();
    private AttemptLimiter? _pairFailures;
    private AttemptLimiter? _addressFailures;
    private AttemptLimiter? _loginFailures;
    private AttemptLimiter? _registrations;
    private HashWorker? _worker;
    private string _unmatchable = string.Empty;

    public void Register(HandlerTable handlers)
    {
        handlers.On("Auntefications", LogIn);
        handlers.On("CreateAccount", CreateAccount);
        handlers.OnDisconnected(Forget);
    }

    /// <summary>"Auntefications|version`login`password".</summary>
    private void LogIn(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        Prepare(game);
        var parts = request.Data.Split('`');
        if (!_options.AcceptedClientVersions.Contains(parts[0], StringComparer.Ordinal))
        {
            // Without the three fields there is no telling where the version ends and the password starts.
            var version = parts.Length == 3 ? $"client version \"{LogText.Safe(parts[0])}\" is not accepted" : $"the request has {parts.Length} of the 3 fields";
            game.Log.Info($"{session}: login refused, {version}");
            request.RefuseWith(ErrorServer.UpdateRequired);
            return;
        }

        if (session.IsAuthenticated || _busy.Contains(session))
        {
            game.Log.Info($"{session}: login refused, {(session.IsAuthenticated ? "already signed in" : "an earlier request is still being checked")}");
            request.RefuseWith(ErrorServer.ConnectionError);
            return;
        }

        var address = session.AddressKey;
        if (parts.Length != 3 || !Credentials.IsValidLogin(parts[1]) || !Credentials.IsValidPassword(parts[2]))
        {
            // No account can match; still a failure of this address, but no hashing is needed.
            if (_addressFailures!.Allows(address))
            {
                _addressFailures.Begin(address);
                _addressFailures.Record(address);
            }

            game.Log.Info($"{session}: login refused, the login or password is not well-formed");
            request.RefuseWith(ErrorServer.WrongLoginOrPassword);
            return;
        }

        var login = parts[1];
        var password = parts[2];
        var key = Credentials.Key(login);
        var pair = address + "\n" + key;

        // Refusals stay with the address that failed; another address's failures only slow the account down.
        if (!_pairFailures!.Allows(pair) || !_addressFailures!.Allows(address))
        {
            var which = _pairFailures.Allows(pair) ? "from this address" : "at this login from this address";
            game.Log.Info($"{session}: login \"{LogText.Safe(login)}\" refused, too many failed attempts {which}");
            request.RefuseWith(ErrorServer.WrongLoginOrPassword);
            return;
        }

        var attempt = new LoginAttempt(session, login, password, key, address, pair);
        _pairFailures.Begin(pair);
        _addressFailures.Begin(address);
        _busy.Add(session);
        var recent = _loginFailures!.Recent(key);
        var wait = _options.SlowdownFor(recent);
        if (wait <= TimeSpan.Zero)
        {
            Check(game, attempt);
            return;
        }

        // Scheduled before it is logged, so whoever reads the line may move the clock past the wait.
        game.Schedule(wait, g => Check(g, attempt));
        game.Log.Info($"{session}: login \"{LogText.Safe(login)}\" waits {wait.TotalSeconds:0.###} s, {recent} failed attempts at it lately");
    }

    /// <summary>Hashes the password off the loop and answers; the attempt is begun and its session marked busy.</summary>
    private void Check(GameContext game, LoginAttempt attempt)
    {
        var session = attempt.Session;
        if (session.IsClosed)
        {
            // Gone while it waited: nothing to answer, and it counts as nothing.
            _busy.Remove(session);
            ReleaseAttempt(attempt);
            return;
        }

        var account = AccountStore.FindByLogin(game.Db, attempt.Login);
        var iterations = _options.PasswordIterations;
        var stored = _unmatchable;
        var upgrade = false;
        if (account is not null)
        {
            if (PasswordHash.TryParse(account.PasswordHash, out _, out _, out _))
            {
                stored = account.PasswordHash;
                upgrade = PasswordHash.NeedsUpgrade(stored, iterations);
            }
            else
            {
                game.Log.Error($"Account {account.Id} has an unreadable password hash; its logins fail until it is reset");
            }
        }

        var password = attempt.Password;
        var login = LogText.Safe(attempt.Login);
        var started = _worker!.TryRun(
            game,
            () =>
            {
                // An unknown login is checked against the unmatchable hash: the same work, the same answer.
                var ok = PasswordHash.Verify(password, stored) && account is not null;
                return (Ok: ok, NewHash: ok && upgrade ? PasswordHash.Hash(password, iterations) : null);
            },
            (g, result) =>
            {
                if (!result.Ok)
                {
                    _busy.Remove(session);
                    _pairFailures!.Record(attempt.Pair);
                    _addressFailures!.Record(attempt.Address);
                    _loginFailures!.Record(attempt.Key);
                    g.Log.Info($"{session}: login \"{login}\" failed, wrong login or password");
                    g.SendError(session, ErrorServer.WrongLoginOrPassword);
                    return;
                }

                ReleaseAttempt(attempt);
                _pairFailures!.Clear(attempt.Pair);
                _loginFailures!.Clear(attempt.Key);
                Guard(g, session, "login", null, () => FinishLogin(g, session, account!.Id, result.NewHash));
            },
            (g, failure) =>
            {
                _busy.Remove(session);
                ReleaseAttempt(attempt);
                g.Log.Error($"{session}: checking the password of \"{login}\" failed: {failure.Message}");
                g.SendError(session, ErrorServer.ConnectionError);
            });
        if (!started)
        {
            _busy.Remove(session);
            ReleaseAttempt(attempt);
            game.Log.Error($"{session}: login \"{login}\" refused, too many passwords waiting to be checked");
            game.SendError(session, ErrorServer.ConnectionError);
        }
    }

    private void ReleaseAttempt(LoginAttempt attempt)
    {
        _pairFailures!.Release(attempt.Pair);
        _addressFailures!.Release(attempt.Address);
    }

    /// <summary>"CreateAccount|login`password".</summary>
    private void CreateAccount(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        Prepare(game);
        if (_busy.Contains(session))
        {
            game.Log.Info($"{session}: registration refused, an earlier request is still being checked");
            request.RefuseWith(ErrorServer.ConnectionError);
            return;
        }

        var parts = request.Data.Split('`');
        if (parts.Length != 2 || !Credentials.IsValidLogin(parts[0]) || !Credentials.IsValidPassword(parts[1]))
        {
            game.Log.Info($"{session}: registration refused, the login or password breaks the rules");
            request.RefuseWith(ErrorServer.WrongLoginOrPassword);
            return;
        }

        var login = parts[0];
        var password = parts[1];
        if (AccountStore.LoginTaken(game.Db, login))
        {
            game.Log.Info($"{session}: registration refused, login \"{LogText.Safe(login)}\" is taken");
            request.RefuseWith(ErrorServer.LoginTaken);
            return;
        }

        var address = session.AddressKey;
        if (!_registrations!.Allows(address))
        {
            game.Log.Info($"{session}: registration of \"{LogText.Safe(login)}\" refused, too many new accounts from this address");
            request.RefuseWith(ErrorServer.ConnectionError);
            return;
        }

        var iterations = _options.PasswordIterations;
        _registrations.Begin(address);
        _busy.Add(session);
        var started = _worker!.TryRun(
            game,
            () => PasswordHash.Hash(password, iterations),
            (g, hash) => Guard(g, session, "registration", () => _registrations.Release(address), () =>
            {
                _busy.Remove(session);

                // Checked again: another connection may have taken the login while this one hashed.
                if (AccountStore.LoginTaken(g.Db, login))
                {
                    _registrations.Release(address);
                    g.Log.Info($"{session}: registration refused, login \"{LogText.Safe(login)}\" is taken");
                    g.SendError(session, ErrorServer.LoginTaken);
                    return;
                }

                var id = AccountStore.Create(g.Db, login, hash, g.Time.GetUtcNow());
                _registrations.Record(address);
                g.Log.Info($"{session}: account {id} \"{LogText.Safe(login)}\" registered");
                g.Send(session, "CreateAccountDone", 0);
            }),
            (g, failure) =>
            {
                _busy.Remove(session);
                _registrations.Release(address);
                g.Log.Error($"{session}: hashing the password of \"{LogText.Safe(login)}\" failed: {failure.Message}");
                g.SendError(session, ErrorServer.ConnectionError);
            });
        if (!started)
        {
            _busy.Remove(session);
            _registrations.Release(address);
            game.Log.Error($"{session}: registration of \"{LogText.Safe(login)}\" refused, too many passwords waiting to be hashed");
            request.RefuseWith(ErrorServer.ConnectionError);
        }
    }

    /// <summary>The password matched: take the account over from any older connection, then sign in.</summary>
    private void FinishLogin(GameContext game, Session session, long accountId, string? newHash)
    {
        // The session may have closed during the hash or the wait. If its disconnect was already
        // handled, no later Forget would remove it from _holders, and the next login to the
        // account would wait without end.
        if (session.IsClosed)
        {
            _busy.Remove(session);
            game.Log.Info($"{session}: closed before its login of account {accountId} completed");
            return;
        }

        if (_holders.TryGetValue(accountId, out var holder) && holder != session)
        {
            // A holder that is already closed is still waited for, since its entry shows that its
            // disconnect has not been handled yet.
            if (!holder.IsClosed)
            {
                game.Log.Info($"{holder}: account {accountId} signed in from {session}; closing this older connection");
                holder.Close("account signed in from another connection");
            }

            // Completes once the holder's disconnect has been handled (see Forget).
            if (!_waiting.TryGetValue(accountId, out var waiters))
            {
                _waiting[accountId] = waiters = [];
            }

            // The whole method runs again, so a closed session or a new holder is noticed. If B
            // and C both wait for A, A's disconnect posts both: B signs in, then C finds B as
            // holder, closes it and waits in turn.
            waiters.Add(g => Guard(g, session, "login", null, () => FinishLogin(g, session, accountId, newHash)));
            return;
        }

        _busy.Remove(session);
        // Read again because time has passed since the password check: the account may be gone,
        // and its login and admin flag are taken from this fresh row.
        var account = AccountStore.FindById(game.Db, accountId);
        if (account is null)
        {
            game.Log.Info($"{session}: account {accountId} was removed while its login was checked");
            game.SendError(session, ErrorServer.WrongLoginOrPassword);
            return;
        }

        AccountStore.RecordLogin(game.Db, accountId, game.Time.GetUtcNow(), session.RemoteEndPoint?.Address.ToString());
        if (newHash is not null)
        {
            AccountStore.SetPasswordHash(game.Db, accountId, newHash);
        }

        // Set together with SignIn: Forget needs both this entry and the session's own account id
        // to free the account.
        _holders[accountId] = session;
        session.SignIn(accountId, account.Login, account.IsAdmin);
        game.Log.Info($"{session}: signed in as account {accountId} \"{LogText.Safe(account.Login)}\"{(account.IsAdmin ? " (administrator)" : string.Empty)}");
        game.Send(session, "AunteficationsDone", 0);
        if (account.IsAdmin)
        {
            game.Send(session, "LoadAdminPanel", 0);
        }
    }

    /// <summary>
    /// Runs the end of a request in a posted unit. A failure there (the database, say) rolls the
    /// unit back and still answers, where a plain posted unit would leave the client waiting.
    /// State is changed and answers are sent only after the writes, so nothing needs undoing but the writes.
    /// </summary>
    private void Guard(GameContext game, Session session, string what, Action? undo, Action body)
    {
        try
        {
            body();
        }
        catch (Exception e)
        {
            game.Db.Rollback();
            // The body may have failed before or after doing this itself; removing an absent
            // session does nothing, while one left behind would have its later requests refused.
            _busy.Remove(session);
            undo?.Invoke();
            game.Log.Error($"{session}: {what} failed: {e.Message}");
            game.SendError(session, ErrorServer.ConnectionError);
        }
    }

    private void Forget(GameContext game, Session session)
    {
        _busy.Remove(session);
        // Only the session that holds the account may free it; others, such as one still waiting
        // for a takeover, leave the entry alone.
        if (!session.IsAuthenticated || !_holders.TryGetValue(session.AccountId, out var holder) || holder != session)
        {
            return;
        }

        // Removed before the waiters are posted, so the first of them finds the account free.
        _holders.Remove(session.AccountId);
        if (_waiting.Remove(session.AccountId, out var waiters))
        {
            // Posted, so they run after every module's disconnect hook for this session.
            foreach (var waiter in waiters)
            {
                game.Post(waiter);
            }
        }
    }

    private void Prepare(GameContext game)
    {
        if (_worker is not null)
        {
            return;
        }

        _options = game.Options.Accounts;
        _pairFailures = new AttemptLimiter(_options.FailuresPerLoginAndAddress, _options.FailureWindow, game.Time);
        _addressFailures = new AttemptLimiter(_options.FailuresPerAddress, _options.FailureWindow, game.Time);

        // Counted only to pick the wait: enough to reach the longest one, and a login under attack keeps no more.
        _loginFailures = new AttemptLimiter(_options.SlowdownAfterFailures + 64, _options.SlowdownWindow, game.Time);
        _registrations = new AttemptLimiter(_options.RegistrationsPerAddress, _options.RegistrationWindow, game.Time);
        _worker = new HashWorker(_options.MaxConcurrentHashes, _options.MaxQueuedHashes);
        _unmatchable = PasswordHash.Unmatchable(_options.PasswordIterations);
    }

    /// <summary>A login waiting for its check. A class, not a record: nothing may print the password.</summary>
    private sealed class LoginAttempt(Session session, string login, string password, string key, string address, string pair)
    {
        public Session Session { get; } = session;

        public string Login { get; } = login;

        public string Password { get; } = password;

        public string Key { get; } = key;

        public string Address { get; } = address;

        public string Pair { get; } = pair;
    }
}
