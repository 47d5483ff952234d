using System.Text.Json;
using Duskvale.Engine.Logging;

namespace Duskvale.Engine.Storage;

/// <summary>
/// Integer, fraction and text settings in one JSON file. Changes stay in memory until <see cref="Save"/>;
/// the file is replaced atomically, and a damaged one is set aside and replaced by defaults.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The settings file's name in the config folder.</summary>
    public const string FileName = "settings.json";

    // Keys whose values are secrets: they belong in the credential store, never in this plain file.
    private static readonly HashSet<string> SecretKeys = new(StringComparer.Ordinal) { "RememberPassword" };

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>A store backed by this file; a damaged file is set aside and the defaults used.</summary>
    public SettingsStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    /// <summary>The file the settings are written to.</summary>
    public string FilePath { get; }

    /// <summary>Runs between writing the temporary file and replacing the real one; a test seam for crashes.</summary>
    internal Action? BeforeCommit { get; set; }

    /// <summary>The store in the config folder.</summary>
    public static SettingsStore InConfigDir(AppPaths paths) => new(Path.Combine(paths.ConfigDir, FileName));

    /// <summary>The whole number stored under a key, or the default when missing or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
        }
    }

    /// <summary>The fraction stored under a key, or the default when missing or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
        }
    }

    /// <summary>The text stored under a key, or the default when missing or of another kind.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
        }
    }

    /// <summary>Whether anything is stored under a key.</summary>
    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Stores a whole number under a key.</summary>
    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>Stores a fraction under a key; non-finite values are refused.</summary>
    public void SetFloat(string key, float value)
    {
        // JSON has no number form for NaN or infinity and Utf8JsonWriter throws on them, so such a
        // value would break Serialize.
        if (!float.IsFinite(value))
        {
            Log.Error($"Settings: refused a non-finite value for \"{key}\"");
            return;
        }

        Put(key, new Entry(Kind.Float, 0, value, null));
    }

    /// <summary>Stores a text under a key.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (SecretKeys.Contains(key))
        {
            Log.Error($"Settings: refused to keep \"{key}\" in the settings file; it belongs in the credential store");
            return;
        }

        Put(key, new Entry(Kind.String, 0, 0f, value));
    }

    /// <summary>Forgets what is stored under a key.</summary>
    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            // Removing a missing key yields false; |= stops that from clearing the flag of an
            // earlier unsaved change.
            _dirty |= _values.Remove(key);
        }
    }

    /// <summary>Forgets every stored setting.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes the settings if anything changed since the last load or save.</summary>
    public void Save()
    {
        byte[] content;
        // The bytes and the cleared flag must describe the same moment, hence one lock. Clearing
        // before the write lets a Put during the write raise the flag again; clearing afterwards
        // would lose that change.
        lock (_gate)
        {
            if (!_dirty)
            {
                return;
            }

            content = Serialize();
            _dirty = false;
        }

        try
        {
            AtomicFile.Write(FilePath, content, ownerOnly: true, BeforeCommit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file still lacks these changes, so the flag goes up again and the next Save
            // retries even if nothing else is set.
            lock (_gate)
            {
                _dirty = true;
            }

            Log.Error($"Settings: could not save {FilePath}", e);
        }
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Entries compare by value, Kind included: storing the same value again causes no
            // write, while SetInt("a", 1) followed by SetFloat("a", 1f) replaces the entry.
            if (_values.TryGetValue(key, out var old) && old.Equals(entry))
            {
                return;
            }

            _values[key] = entry;
            _dirty = true;
        }
    }

    /// <summary>
    /// Runs in the constructor, before another thread can see the object, hence without the lock. A
    /// missing file leaves the store empty and not dirty, so Save writes nothing until a value is
    /// set.
    /// </summary>
    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: could not read {FilePath}; using defaults", e);
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // Parse fills _values as it goes, so entries read before the error are dropped too: a
            // file counts as a whole or not at all.
            _values.Clear();
            try
            {
                var aside = AtomicFile.SetAside(FilePath);
                Log.Error($"Settings: {FilePath} is damaged ({e.Message}); kept it as {aside} and use defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings: {FilePath} is damaged ({e.Message}) and could not be set aside; using defaults", moveError);
            }
        }
    }

    /// <summary>
    /// Throws JsonException for malformed text, an empty file included, and FormatException for the
    /// wrong shape; Load handles both. The sections share one dictionary, so a key found twice
    /// keeps the entry read last.
    /// </summary>
    private void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch
            {
                "ints" => Kind.Int,
                "floats" => Kind.Float,
                "strings" => Kind.String,
                _ => (Kind?)null,
            };
            if (kind is null)
            {
                continue; // written by a newer version; keep the rest readable
            }

            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"\"{section.Name}\" is not an object");
            }

            foreach (var property in section.Value.EnumerateObject())
            {
                _values[property.Name] = ReadEntry(kind.Value, property);
            }
        }
    }

    private static Entry ReadEntry(Kind kind, JsonProperty property)
    {
        var value = property.Value;
        switch (kind)
        {
            // Under "ints", 1.5 or 3000000000 fails TryGetInt32 and ends in the default case,
            // which makes Load reject the file.
            case Kind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return new Entry(Kind.Int, i, 0f, null);
            // A number such as 1e999 can come back as infinity, so finiteness is checked
            // separately.
            case Kind.Float when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                return new Entry(Kind.Float, 0, f, null);
            case Kind.String when value.ValueKind == JsonValueKind.String:
                return new Entry(Kind.String, 0, 0f, value.GetString());
            default:
                throw new FormatException($"\"{property.Name}\" does not hold a {kind.ToString().ToLowerInvariant()}");
        }
    }

    /// <summary>
    /// Call with _gate held. Each kind gets its own pass over the sorted entries, so an empty
    /// section is still written and equal settings give equal bytes.
    /// </summary>
    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so its scope has to end before ToArray.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var kind in (ReadOnlySpan<Kind>)[Kind.Int, Kind.Float, Kind.String])
            {
                writer.WriteStartObject(kind switch { Kind.Int => "ints", Kind.Float => "floats", _ => "strings" });
                foreach (var (key, entry) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    if (entry.Kind != kind)
                    {
                        continue;
                    }

                    writer.WritePropertyName(key);
                    switch (kind)
                    {
                        case Kind.Int:
                            writer.WriteNumberValue(entry.Int);
                            break;
                        case Kind.Float:
                            writer.WriteNumberValue(entry.Float); // invariant, shortest round-trip form
                            break;
                        default:
                            writer.WriteStringValue(entry.Text);
                            break;
                    }
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// A new kind also needs a section name in Parse, a case in ReadEntry, and a place in the kind
    /// list and switches of Serialize.
    /// </summary>
    private enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// The field matching Kind carries the value; the others stay 0 or null so that they cannot
    /// upset equality. Text is non-null for Kind.String, which GetString relies on.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
