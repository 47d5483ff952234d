/*
 * Turns a JSON text into a checked list of servers and links. Current calls LoadOrCreate on first
 * use, which hands the text to Parse; Parse lets ReadServers and ReadLinks judge their own halves,
 * so a fault in one does not discard the other. ToJson writes the same keys the readers look up,
 * and the two must change together. The loaded instance is shared through a static field guarded
 * by a lock. ServersLoader takes the servers from Current when it awakes and converts them with
 * ToDataServer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Storage;

namespace Duskvale.Game.Login;

/// <summary>
/// The game servers and community links the first screen offers, read from servers.json in the config folder.
/// The file is written with the defaults when missing so a player can edit it; a damaged file or entry is
/// logged and the defaults stand in for what could not be read.
/// </summary>
public sealed class ServerConfig
{
    public const string FileName = "servers.json";

    /// <summary>The two servers the desktop client runs itself.</summary>
    public static IReadOnlyList<Entry> DefaultServers { get; } =
    [
        new("Ukraine#1", "127.0.0.1", 25002, "Украина #1", "Ukraine #1"),
        new("Netherlands#1", "127.0.0.2", 25002, "Нидерланды #1", "Netherlands #1"),
    ];

    /// <summary>Discord, Telegram, VKontakte, Facebook.</summary>
    public static IReadOnlyList<string> DefaultLinks { get; } =
    [
        "https://discord.gg/duskvale",
        "https://t.me/duskvale",
        "https://vk.com/duskvale",
        "https://www.facebook.com/groups/duskvale",
    ];

    /// <summary>
    /// Guards _current for both the lazy load and its replacement through Use.
    /// </summary>
    private static readonly object Gate = new();
    [KeepOnReset]
    private static ServerConfig? _current;

    /// <summary>
    /// Stores the lists as given, without checking them. A caller that bypasses Parse must itself
    /// supply servers with distinct identifiers and four https links.
    /// </summary>
    public ServerConfig(IReadOnlyList<Entry> servers, IReadOnlyList<string> links)
    {
        Servers = servers;
        Links = links;
    }

    /// <summary>
    /// From Parse this holds at least one server, in file order, with no identifier repeated.
    /// </summary>
    public IReadOnlyList<Entry> Servers { get; }

    /// <summary>Always four absolute https addresses.</summary>
    public IReadOnlyList<string> Links { get; }

    /// <summary>
    /// Must stay below DefaultServers and DefaultLinks: static initialisers run in textual order,
    /// so placed above them it would capture null lists.
    /// </summary>
    public static ServerConfig Defaults { get; } = new(DefaultServers, DefaultLinks);

    /// <summary>The configuration of this run: servers.json of the config folder, read at first use.</summary>
    public static ServerConfig Current
    {
        get
        {
            // The lock is held through the file work, so two threads asking first at the same time
            // cause one load, and the second gets the same instance.
            lock (Gate)
            {
                return _current ??= LoadOrCreate(Path.Combine(AppPaths.Current.ConfigDir, FileName));
            }
        }
    }

    /// <summary>Puts another configuration in place (tests, a server given on the command line); null reads the file again.</summary>
    public static void Use(ServerConfig? config)
    {
        lock (Gate)
        {
            // Callers that already hold the earlier instance keep it; the change is seen at the
            // next read of Current.
            _current = config;
        }
    }

    /// <summary>Reads the file; writes the defaults there when it does not exist and its folder does.</summary>
    public static ServerConfig LoadOrCreate(string path)
    {
        if (!File.Exists(path))
        {
            // The path is made full first so that a bare file name also has a folder to test. The
            // folder itself is not created here.
            if (Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path))))
            {
                try
                {
                    // CreateNew: never replaces a file that appeared meanwhile.
                    using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                    using (var writer = new StreamWriter(file))
                    {
                        writer.Write(Defaults.ToJson());
                    }

                    // Logged after both using blocks have closed, so the text is flushed by then;
                    // a failure while flushing lands in the catch below instead.
                    Log.Info("Server list written with the defaults: " + path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Cannot write the server list {path}: {e.Message}");
                }
            }

            // Returned whether or not the write succeeded: a failed write costs the player the
            // editable file, not the server list.
            return Defaults;
        }

        string text;
        try
        {
            // A file deleted since the existence check raises an IOException too, and so ends in
            // the defaults.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the server list {path}: {e.Message}; using the built-in servers");
            return Defaults;
        }

        return Parse(text, path);
    }

    /// <summary>Reads the JSON text; <paramref name="source"/> names it in log lines.</summary>
    public static ServerConfig Parse(string text, string source)
    {
        JsonObject root;
        try
        {
            // Comments and trailing commas are accepted because the file is edited by hand. Valid
            // JSON of another shape, such as [] or null, becomes null in the cast and is thrown
            // into the same catch as broken syntax.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                ?? throw new JsonException("the top level is not an object");
        }
        catch (JsonException e)
        {
            Log.Error($"{source}: damaged ({e.Message}); using the built-in servers and links");
            return Defaults;
        }

        return new ServerConfig(ReadServers(root, source), ReadLinks(root, source));
    }

    public string ToJson()
    {
        var servers = new JsonArray();
        foreach (var s in Servers)
        {
            servers.Add(new JsonObject
            {
                ["id"] = s.Identifier,
                ["address"] = s.Address,
                ["port"] = s.Port,
                ["name_ru"] = s.NameRussian,
                ["name_en"] = s.NameEnglish,
            });
        }

        var links = new JsonArray();
        foreach (var l in Links)
        {
            links.Add(l);
        }

        var root = new JsonObject { ["servers"] = servers, ["links"] = links };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>An absolute https address with a host: the only kind of link the game opens or keeps.</summary>
    public static bool IsHttpsLink(string? text) =>
        !string.IsNullOrWhiteSpace(text)
        && text.Length <= 2048
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host)
        && !text.Any(char.IsControl);

    private static List<Entry> ReadServers(JsonObject root, string source)
    {
        // A missing key, a JSON null and a value of another type all fail this test.
        if (root["servers"] is not JsonArray array)
        {
            Log.Error($"{source}: no \"servers\" list; using the built-in servers");
            return [.. DefaultServers];
        }

        var servers = new List<Entry>();
        for (var i = 0; i < array.Count; i++)
        {
            if (TryReadServer(array[i], out var entry, out var problem))
            {
                // The first entry with an identifier wins. ServersLoader finds the chosen server
                // by identifier, so a second one could not be told apart. The comparison is
                // case-sensitive.
                if (servers.Any(s => s.Identifier == entry.Identifier))
                {
                    Log.Error($"{source}: server {i}: the identifier \"{entry.Identifier}\" is used twice; skipped");
                    continue;
                }

                servers.Add(entry);
            }
            else
            {
                Log.Error($"{source}: server {i}: {problem}; skipped");
            }
        }

        // Reached with an empty list as well as when every entry was rejected, so the result has
        // at least one server.
        if (servers.Count == 0)
        {
            Log.Error($"{source}: no usable server; using the built-in servers");
            return [.. DefaultServers];
        }

        return servers;
    }

    private static bool TryReadServer(JsonNode? node, out Entry entry, out string problem)
    {
        // Stays null on failure; the caller may use entry only when the method returns true.
        entry = null!;
        if (node is not JsonObject o)
        {
            problem = "not an object";
            return false;
        }

        var id = Text(o, "id");
        var address = Text(o, "address");
        var ru = Text(o, "name_ru");
        var en = Text(o, "name_en");
        int port = 0;
        // A quoted "25002" or a fraction fails TryGetValue, and 0 or 65536 fails the range, so
        // portOk is false for them.
        var portOk = o["port"] is JsonValue v && v.TryGetValue(out port) && port is >= 1 and <= 65535;
        // The checks run in order and the first failure gives the message, so an entry with a bad
        // address and a bad port reports the address. "::1" parses as an address but is refused by
        // its family, since _TryPing opens an IPv4 socket.
        problem = id is null || id.Length == 0 || id.Length > 64 || id.Any(c => c is '|' or '`' || char.IsControl(c))
            ? "\"id\" must be a short text without '|' or '`'"
            : address is null || !IPAddress.TryParse(address, out var ip) || ip.AddressFamily != AddressFamily.InterNetwork
                ? "\"address\" must be an IPv4 address"
                : !portOk
                    ? "\"port\" must be a whole number from 1 to 65535"
                    : string.IsNullOrWhiteSpace(ru) || string.IsNullOrWhiteSpace(en)
                        ? "\"name_ru\" and \"name_en\" must be given"
                        : "";
        if (problem.Length > 0)
        {
            return false;
        }

        // An empty problem means each text passed its null check above, which is what the
        // null-forgiving marks rely on.
        entry = new Entry(id!, address!, port, ru!, en!);
        return true;
    }

    /// <summary>
    /// Links are matched by position. Two valid links in the file replace slots 0 and 1 and leave
    /// the built-in 2 and 3; a fifth is ignored.
    /// </summary>
    private static string[] ReadLinks(JsonObject root, string source)
    {
        // A copy, so that overwriting slots leaves DefaultLinks untouched.
        var links = DefaultLinks.ToArray();
        if (root["links"] is null)
        {
            return links;
        }

        if (root["links"] is not JsonArray array)
        {
            Log.Error($"{source}: \"links\" is not a list; using the built-in links");
            return links;
        }

        for (var i = 0; i < links.Length && i < array.Count; i++)
        {
            // A number, object or null becomes a null string, which IsHttpsLink refuses, so it is
            // logged like a malformed address.
            var value = array[i] is JsonValue jv && jv.TryGetValue(out string? s) ? s : null;
            if (IsHttpsLink(value))
            {
                links[i] = value!;
            }
            else
            {
                Log.Error($"{source}: link {i} is not an absolute https address; using {links[i]}");
            }
        }

        return links;
    }

    /// <summary>
    /// Gives null for a missing key or a value that is not a string. Trimming comes before the
    /// checks, so an identifier of spaces alone counts as empty.
    /// </summary>
    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out string? s) ? s.Trim() : null;

    /// <summary>One configured server.</summary>
    public sealed record Entry(string Identifier, string Address, int Port, string NameRussian, string NameEnglish)
    {
        /// <summary>
        /// Builds a new object per call, because ServersLoader writes probe results into it while
        /// the record stays unchanged. LanguageName takes Russian first, then English.
        /// </summary>
        public DataServer ToDataServer() => new()
        {
            TypeServer = Identifier,
            IP = Address,
            Port = Port,
            LanguageName = [NameRussian, NameEnglish],
        };
    }
}
