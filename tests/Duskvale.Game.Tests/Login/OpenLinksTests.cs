/*
 * Checks which addresses reach the browser and how server events change the list. The constructor
 * swaps the static launcher for one that records addresses and fills the four default links;
 * Dispose puts the launcher back and empties the list.
 */
using Duskvale.Engine.Logging;
using Duskvale.Game.Login;

namespace Duskvale.Game.Tests.Login;

[Collection("statics")]
public sealed class OpenLinksTests : IDisposable
{
    private readonly List<string> _opened = [];
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the launcher from before
    /// the swap.
    /// </summary>
    private readonly Action<string> _launcher = OpenLinks.Launcher;

    public OpenLinksTests()
    {
        Log.SetSinks(_log);
        OpenLinks.Launcher = _opened.Add;
        OpenLinks.links.Clear();
        for (var i = 0; i < 4; i++)
        {
            OpenLinks.links[i] = ServerConfig.DefaultLinks[i];
        }
    }

    public void Dispose()
    {
        OpenLinks.Launcher = _launcher;
        OpenLinks.links.Clear();
        Log.ResetSinks();
    }

    [Fact]
    public void A_button_opens_its_address_and_nothing_else()
    {
        OpenLinks.Open(2);
        // Index 7 has no link and link 3 is not https, hence two errors and one opened address.
        OpenLinks.Open(7);
        OpenLinks.links[3] = "http://sneaky.example";
        OpenLinks.Open(3);

        Assert.Equal([ServerConfig.DefaultLinks[2]], _opened);
        Assert.Equal(2, _log.Lines.Count(l => l.Contains("ERROR", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_browser_that_cannot_start_is_logged()
    {
        OpenLinks.Launcher = _ => throw new System.ComponentModel.Win32Exception("no such program");

        OpenLinks.Open(0);

        Assert.Contains(_log.Lines, l => l.Contains("cannot open", StringComparison.Ordinal));
    }

    [Fact]
    public void A_short_links_event_changes_only_what_it_carries()
    {
        // Addresses start at index 2, so this event carries one and the next carries none.
        OpenLinks.SetLinks(["Links", "0", "https://only.example"]);
        OpenLinks.SetLinks(["Links", "0"]);

        Assert.Equal(["https://only.example", .. ServerConfig.DefaultLinks.Skip(1)], Enumerable.Range(0, 4).Select(i => OpenLinks.links[i]));
    }
}
