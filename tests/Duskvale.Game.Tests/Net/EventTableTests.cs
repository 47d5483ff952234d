/*
 * Checks how EventTable reads a text of the form name, whole-number key and payload, separated by
 * bars, and routes it to a handler. The pre-game and in-game tables each have a fixed set of
 * names; Register attaches a handler to one of them and Dispatch parses a text and calls it. For
 * some names Dispatch first asks the IsUnitKnown delegate whether the key is a known unit. The
 * class runs in the "statics" collection because one test captures the process-wide log.
 */
using Duskvale.Game.Net;

namespace Duskvale.Game.Tests.Net;

[Collection("statics")]
public class EventTableTests
{
    [Theory]
    [InlineData("Death")]
    [InlineData("Death|")]
    [InlineData("Death|abc")]
    [InlineData("Death|1.5|x")]
    [InlineData("")]
    public void Missing_or_non_numeric_field_1_fails(string text)
    {
        var table = EventTable.CreateInGame();
        // Treating each unit as known rules out the unit filter as the reason the handler did not
        // run. The empty text must throw as well, instead of being ignored like an unknown name.
        table.IsUnitKnown = _ => true;
        table.Register("Death", (in IncomingEvent _) => Assert.Fail("must not run"));

        Assert.Throws<FormatException>(() => table.Dispatch(text));
    }

    [Fact]
    public void Handler_gets_name_key_payload_and_split_fields()
    {
        var table = EventTable.CreateInGame();
        IncomingEvent? seen = null;
        string payload = "";
        string[]? fields = null;
        table.Register("DropMob", (in IncomingEvent e) =>
        {
            seen = e;
            payload = e.Payload.ToString();
        });
        // This overload receives the split fields with the name at index 0. Inner and trailing
        // empty fields are kept, so "AddQuest|0|a||b|" gives six entries.
        table.Register("AddQuest", f => fields = f);

        // Only the first two bars are structural here: the key is -3, and the payload keeps its
        // own bars, including the empty field.
        table.Dispatch("DropMob|-3|120|50||[Ore]Руда---2#");
        table.Dispatch("AddQuest|0|a||b|");

        Assert.Equal("DropMob", seen!.Value.Name);
        Assert.Equal(-3, seen.Value.Key);
        Assert.Equal("120|50||[Ore]Руда---2#", payload);
        Assert.Equal(["AddQuest", "0", "a", "", "b", ""], fields!);
    }

    [Fact]
    public void Unit_events_reach_the_handler_only_for_known_units()
    {
        var table = EventTable.CreateInGame();
        var known = new HashSet<int> { 5 };
        table.IsUnitKnown = known.Contains;
        var moved = new List<int>();
        var joined = new List<int>();
        table.Register("Moved", (in IncomingEvent e) => moved.Add(e.Key));
        table.Register("JoinedLocations", (in IncomingEvent e) => joined.Add(e.Key));

        // Unit 4 is unknown, so its Moved is dropped without an error. JoinedLocations for the
        // same unit still arrives, because that name is not subject to the check.
        table.Dispatch("Moved|4|1`1`1");
        table.Dispatch("Moved|5|1`1`1");
        table.Dispatch("JoinedLocations|4|Ivan*4");

        Assert.Equal([5], moved);
        Assert.Equal([4], joined);
    }

    [Fact]
    public void Unknown_names_are_ignored_and_names_match_exactly()
    {
        var table = EventTable.CreatePreGame();
        int calls = 0;
        table.Register("Connected", (in IncomingEvent _) => calls++);

        // The first three differ from "Connected" by name, by case or by a trailing space; none
        // throws, and only the last one counts.
        table.Dispatch("NoSuchEvent|1|x");
        table.Dispatch("connected|0");
        table.Dispatch("Connected |0");
        table.Dispatch("Connected|0|Ukraine#1|1");

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Placeholder_logs_until_a_handler_registers()
    {
        using var log = new LogCapture();
        var table = EventTable.CreateInGame();
        Assert.False(table.IsHandled("Rain"));

        // A name that is in the table but has no handler is logged, not thrown.
        table.Dispatch("Rain|0|StartRain");
        Assert.Contains(log.Lines, l => l.Contains("Rain") && l.Contains("no handler"));

        table.Register("Rain", _ => { });
        Assert.True(table.IsHandled("Rain"));
    }

    [Fact]
    public void Registering_a_name_outside_the_table_is_refused()
    {
        var pre = EventTable.CreatePreGame();
        var game = EventTable.CreateInGame();

        // Each name is missing from the table it is used on, so a misspelt or misplaced
        // registration fails at once. NeedsKnownUnit applies the same rule.
        Assert.Throws<ArgumentException>(() => pre.Register("Moved", _ => { }));
        Assert.Throws<ArgumentException>(() => game.Register("UpdateHealth", _ => { }));
        Assert.Throws<ArgumentException>(() => game.NeedsKnownUnit("Connected"));
    }

    [Fact]
    public void Events_in_both_tables_are_the_shared_five()
    {
        var pre = EventTable.CreatePreGame().Names.ToHashSet();
        var game = EventTable.CreateInGame().Names.ToHashSet();

        // IntersectWith changes pre in place, and the result is sorted before comparing. Sharing
        // another name between the tables means extending this list.
        pre.IntersectWith(game);

        Assert.Equal(["Admin", "ConnectedActive", "ErrorServer", "ServerRestart", "VipData"], pre.Order());
    }
}
