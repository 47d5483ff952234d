/*
 * Handles the client's report that a cut scene ended: it parses the scene number, checks it
 * against the catalog and the hero's present location, and records it for the character. A request
 * that fails a check is logged and dropped, with nothing written.
 */
using System.Globalization;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;
using Duskvale.Server.World;

namespace Duskvale.Server.CutScenes;

/// <summary>"EndCutScene": a finished scene is kept per character, so it never plays again.</summary>
internal sealed class CutScenesModule : IServerModule
{
    /// <summary>
    /// Filled by the first request with a valid number, then reused.
    /// </summary>
    private CutSceneCatalog? _catalog;

    public void Register(HandlerTable handlers) => handlers.On("EndCutScene", End, RequestAccess.WithCharacter);

    private void End(Request request)
    {
        var game = request.Game;
        if (!int.TryParse(request.Data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
        {
            Drop(request, "not a scene number");
            return;
        }

        // Only a scene of the location the hero stands in can have been watched there.
        var location = (_catalog ??= CutSceneCatalog.For(game.Options.ContentRoot, game.Log)).LocationOf(id);
        // Without a presence this is null, which matches no location, so the request is dropped.
        var here = request.Session.Get<Presence>()?.Location;
        if (location is null || location != here)
        {
            Drop(request, location is null ? "no such scene" : $"the scene plays in \"{location}\", the hero is in \"{here ?? "no location"}\"");
            return;
        }

        // A repeated report is ignored by the insert rather than failing.
        game.Db.Execute(
            "INSERT OR IGNORE INTO character_cut_scenes (character_id, scene_id) VALUES ($c, $s)",
            ("$c", request.Session.CharacterId!.Value),
            ("$s", id));
    }

    private static void Drop(Request request, string why) =>
        request.Game.Log.Error($"{request.Session}: \"{request.Name}\" with \"{LogText.Safe(request.Data)}\" dropped: {why}");
}
