/*
 * Carries everything the game loop has to do through one queue: each factory fills only the fields
 * its kind uses and leaves the others null, so Kind must be checked before Session, Text or Work
 * is read.
 */
using Duskvale.Server.Net;

namespace Duskvale.Server.Game;

/// <summary>One thing for the game loop to do, in arrival order.</summary>
internal readonly record struct LoopItem(LoopItemKind Kind, Session? Session, string? Text, Action<GameContext>? Work)
{
    public static LoopItem Opened(Session session) => new(LoopItemKind.Opened, session, null, null);

    public static LoopItem Request(Session session, string text) => new(LoopItemKind.Request, session, text, null);

    public static LoopItem Closed(Session session) => new(LoopItemKind.Closed, session, null, null);

    public static LoopItem Posted(Action<GameContext> work) => new(LoopItemKind.Work, null, null, work);
}

internal enum LoopItemKind
{
    Opened,
    Request,
    Closed,
    Work,
}
