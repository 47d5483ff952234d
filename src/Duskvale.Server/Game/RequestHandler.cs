namespace Duskvale.Server.Game;

/// <summary>Handles one request on the game loop. Throwing rolls back its changes and refuses the request.</summary>
public delegate void RequestHandler(Request request);
