namespace Duskvale.Game.Net;

/// <summary>Handles one incoming event. Throwing is allowed: the failure is logged and the event dropped.</summary>
public delegate void IncomingHandler(in IncomingEvent e);
