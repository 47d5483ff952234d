/*
 * Checks how ServerConfig turns a JSON file into a list of servers and links, and what it falls
 * back to when the file is missing or damaged. LoadOrCreate is tested against real files, Parse
 * against plain text, and IsHttpsLink on its own. Each test works in a temporary folder of its own
 * and collects log lines in memory, because a rejected entry shows up only as a log line and a
 * changed result. The log sinks are static, so the class joins the "statics" collection, which
 * xUnit does not run in parallel with itself, and puts the sinks back in Dispose.
 */
using Duskvale.Engine.Logging;
using Duskvale.Game.Login;

namespace Duskvale.Game.Tests.Login;

[Collection("statics")]
public sealed class ServerConfigTests : IDisposable
{
    private const string Good = """{"id": "Home#1", "address": "10.0.0.5", "port": 4000, "name_ru": "Дом", "name_en": "Home"}""";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case an empty folder
    /// and no case finds a file another one wrote.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-config-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public ServerConfigTests()
    {
        Directory.CreateDirectory(_directory);
        Log.SetSinks(_log);
    }

    public void Dispose()
    {
        Log.ResetSinks();
        Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_reads_back_the_same()
    {
        var path = Path.Combine(_directory, ServerConfig.FileName);

        var first = ServerConfig.LoadOrCreate(path);
        // The first call finds no file and writes one; this second call reads that file, so the
        // two results together check writing and reading.
        var again = ServerConfig.LoadOrCreate(path);

        Assert.Equal(ServerConfig.DefaultServers, first.Servers);
        Assert.Equal(ServerConfig.DefaultServers, again.Servers);
        Assert.Equal(ServerConfig.DefaultLinks, again.Links);
        Assert.Contains("\"Netherlands#1\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_folder_is_not_created()
    {
        // The constructor makes only the parent folder, so there is nowhere to write the file. The
        // shared Defaults instance comes back instead of an exception.
        var path = Path.Combine(_directory, "absent", ServerConfig.FileName);

        Assert.Same(ServerConfig.Defaults, ServerConfig.LoadOrCreate(path));
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
    }

    /// <summary>
    /// The first four rows break the whole document or the list: bad syntax, a root that is not an
    /// object, a number for the list, an empty list. Each later row holds a single server with one
    /// fault: a '|' in the id, an IPv6 address, a port above 65535, a port given as text, a blank
    /// name. With its only entry refused, the list is empty and the defaults step in.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"servers\": 5}")]
    [InlineData("{\"servers\": []}")]
    [InlineData("{\"servers\": [{\"id\": \"A|B\", \"address\": \"10.0.0.5\", \"port\": 4000, \"name_ru\": \"a\", \"name_en\": \"a\"}]}")]
    [InlineData("{\"servers\": [{\"id\": \"A\", \"address\": \"::1\", \"port\": 4000, \"name_ru\": \"a\", \"name_en\": \"a\"}]}")]
    [InlineData("{\"servers\": [{\"id\": \"A\", \"address\": \"10.0.0.5\", \"port\": 70000, \"name_ru\": \"a\", \"name_en\": \"a\"}]}")]
    [InlineData("{\"servers\": [{\"id\": \"A\", \"address\": \"10.0.0.5\", \"port\": \"4000\", \"name_ru\": \"a\", \"name_en\": \"a\"}]}")]
    [InlineData("{\"servers\": [{\"id\": \"A\", \"address\": \"10.0.0.5\", \"port\": 4000, \"name_ru\": \" \", \"name_en\": \"a\"}]}")]
    public void A_damaged_file_or_list_is_logged_and_the_built_in_servers_are_used(string text)
    {
        var config = ServerConfig.Parse(text, "servers.json");

        Assert.Equal(ServerConfig.DefaultServers, config.Servers);
        Assert.Equal(ServerConfig.DefaultLinks, config.Links);
        Assert.Contains(_log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal) && l.Contains("servers.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_entries_are_skipped_and_the_good_ones_kept()
    {
        // With two dollar signs only double braces insert a value, so the single braces stay JSON.
        // The comment and the trailing comma in the list must not make the parse fail.
        var text = $$"""
            {
              // players may comment their edits
              "servers": [{{Good}}, {"id": "Broken"}, {{Good}},],
              "links": ["https://discord.example/x", "http://t.example", 7, "https://fb.example/g", "https://extra.example"]
            }
            """;

        var config = ServerConfig.Parse(text, "servers.json");

        var only = Assert.Single(config.Servers);
        Assert.Equal(new ServerConfig.Entry("Home#1", "10.0.0.5", 4000, "Дом", "Home"), only);
        // Links are matched by position: slots 1 and 2 hold an http address and a number, so they
        // take the default of the same slot, and the fifth link is dropped.
        Assert.Equal(["https://discord.example/x", ServerConfig.DefaultLinks[1], ServerConfig.DefaultLinks[2], "https://fb.example/g"], config.Links);
        // Four is the incomplete server, the repeated one and the two bad links.
        Assert.Equal(4, _log.Lines.Count(l => l.Contains("ERROR", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The scheme is matched without regard to case, a host is required, and a line break spoils an
    /// otherwise good address.
    /// </summary>
    [Theory]
    [InlineData("https://discord.gg/duskvale", true)]
    [InlineData("HTTPS://Example.com/a?b=c", true)]
    [InlineData("http://example.com", false)]
    [InlineData("https://", false)]
    [InlineData("//example.com/x", false)]
    [InlineData("/relative/path", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("", false)]
    public void Only_absolute_https_addresses_are_links(string text, bool expected) =>
        Assert.Equal(expected, ServerConfig.IsHttpsLink(text));
}
