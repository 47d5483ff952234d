using Duskvale.Server.Net;

namespace Duskvale.Server.Game;

/// <summary>
/// One request as the client sent it: "Name|data", where data may hold further '|' fields.
/// Valid only while its handler runs.
/// </summary>
public sealed class Request
{
    private string[]? _args;

    internal Request(GameContext game, Session session, string text)
    {
        Game = game;
        Session = session;
        Text = text;
        var bar = text.IndexOf('|');
        Name = bar < 0 ? text : text[..bar];
        Data = bar < 0 ? string.Empty : text[(bar + 1)..];
    }

    public GameContext Game { get; }

    public Session Session { get; }

    /// <summary>The whole text. It may carry a password: never log it.</summary>
    public string Text { get; }

    public string Name { get; }

    /// <summary>Everything after the first '|'.</summary>
    public string Data { get; }

    /// <summary>The data split on '|', empty fields kept; always at least one entry.</summary>
    public IReadOnlyList<string> Args => _args ??= Data.Split('|');

    /// <summary>Argument i, or null when the request has fewer.</summary>
    public string? Arg(int index) => index < Args.Count ? Args[index] : null;

    /// <summary>Sends "name|unitId|fields..." to the requester once the request's changes are committed.</summary>
    public void Reply(string name, int unitId, params ReadOnlySpan<string> fields) =>
        Game.Send(Session, name, unitId, fields);

    /// <summary>Refuses in the form the client expects at its stage (see <see cref="GameContext.Refuse"/>).</summary>
    public void Refuse() => Game.Refuse(Session);

    /// <summary>Refuses with one of the pre-game codes of <see cref="ErrorServer"/>.</summary>
    public void RefuseWith(int code) => Game.SendError(Session, code);
}
