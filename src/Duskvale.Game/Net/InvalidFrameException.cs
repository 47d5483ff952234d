namespace Duskvale.Game.Net;

/// <summary>The peer broke the framing; the stream can no longer be trusted and must be closed.</summary>
public sealed class InvalidFrameException(string message) : Exception(message);
