/*
 * Exercises the settings store through real files in a temporary folder. The usual pattern is to
 * change values in one store, save, and then build a second store on the same path, so that what
 * it returns must have come from disk. Other tests plant broken or leftover files before loading,
 * or make a save fail halfway. Tests that replace the log sinks, the culture or the static store
 * put them back in a finally block, since these outlive the test.
 */
using System.Globalization;
using System.Text;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Storage;

namespace Duskvale.Engine.Tests.Storage;

[Collection("statics")]
public class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        using var dir = new TempDir();
        var path = dir["settings.json"];
        var first = new SettingsStore(path);
        first.SetInt("RememberMe?", 1);
        first.SetFloat("WeatherSound", 0.35f);
        first.SetString("myServer", "Netherlands#1");
        first.SetString("RememberLogin", "Дусквейл | `тест`\n");
        // Set and deleted before the save, so the reloaded store shows that a deleted key is not
        // written out.
        first.SetInt("Deleted", 5);
        first.DeleteKey("Deleted");
        first.Save();

        var second = new SettingsStore(path);

        Assert.Equal(1, second.GetInt("RememberMe?"));
        Assert.Equal(0.35f, second.GetFloat("WeatherSound"));
        Assert.Equal("Netherlands#1", second.GetString("myServer"));
        Assert.Equal("Дусквейл | `тест`\n", second.GetString("RememberLogin"));
        Assert.False(second.HasKey("Deleted"));
        // A key read as another type gives the default, as the game expects of this store.
        Assert.Equal(7, second.GetInt("WeatherSound", 7));
        // Neither this key nor the next was ever set, so the caller's default comes back; for a
        // string without a given default that is the empty string.
        Assert.Equal(15, second.GetInt("NumberOfParticles", 15));
        Assert.Equal(0.5f, second.GetFloat("Thunder", 0.5f));
        Assert.Equal("", second.GetString("missing"));
    }

    [Fact]
    public void Fractions_are_written_with_a_point_whatever_the_culture()
    {
        using var dir = new TempDir();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Russian formatting uses a decimal comma, so a culture-dependent writer would produce
            // 0,75 here, which is not a JSON number.
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            var store = new SettingsStore(dir["settings.json"]);
            store.SetFloat("GeneralSound", 0.75f);
            store.Save();

            var text = File.ReadAllText(dir["settings.json"]);
            Assert.Contains("0.75", text);
            Assert.DoesNotContain("0,75", text);
            Assert.Equal(0.75f, new SettingsStore(dir["settings.json"]).GetFloat("GeneralSound"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("garbage \u0001\u00ff not json")]
    [InlineData("{\"ints\": {\"RememberMe?\": 1}, \"strings\": {\"myServer\": \"Ukr")] // truncated
    [InlineData("{\"ints\": {\"RememberMe?\": \"yes\"}}")] // wrong type
    [InlineData("{\"ints\": {\"RememberMe?\": 1.5}}")] // a fraction where an integer belongs
    [InlineData("{\"ints\": {\"RememberMe?\": 99999999999}}")] // out of int range
    [InlineData("{\"floats\": [1, 2]}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_logged_and_defaults_used(string content)
    {
        using var dir = new TempDir();
        var path = dir["settings.json"];
        File.WriteAllText(path, content);
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        try
        {
            // The damage must not escape as an exception: the store still has to come up and
            // answer with defaults.
            var store = new SettingsStore(path);

            // In the truncated case this key was complete before the cut, yet it must be missing:
            // a damaged file is rejected whole rather than loaded up to the break.
            Assert.False(store.HasKey("RememberMe?"));
            Assert.Equal("Ukraine#1", store.GetString("myServer", "Ukraine#1"));
            // Exactly one copy is kept under a new name with its content unchanged, and the
            // original name is free again, so the user's data can still be recovered by hand.
            var aside = Assert.Single(Directory.GetFiles(dir.Path, "settings.json.damaged-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.False(File.Exists(path));
            Assert.Contains(log.Lines, l => l.Contains("ERROR") && l.Contains("damaged") && l.Contains(aside));

            // The store stays usable after the damage, and the next save creates a sound file
            // under the normal name.
            store.SetInt("RememberMe?", 1);
            store.Save();
            Assert.Equal(1, new SettingsStore(path).GetInt("RememberMe?"));
        }
        finally
        {
            Log.ResetSinks();
        }
    }

    [Fact]
    public void A_crash_before_the_rename_keeps_the_old_file_whole()
    {
        using var dir = new TempDir();
        var path = dir["settings.json"];
        var store = new SettingsStore(path);
        store.SetString("myServer", "Ukraine#1");
        store.Save();
        var before = File.ReadAllBytes(path);

        store.SetString("myServer", "Netherlands#1");
        // The hook throws before the new content takes the place of the old. Nothing here catches
        // the exception, so Save itself must contain it, and the bytes on disk must stay the same.
        store.BeforeCommit = () => throw new IOException("power lost");
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal("Ukraine#1", new SettingsStore(path).GetString("myServer"));

        // The failed save stays pending and goes through once writing works again.
        store.BeforeCommit = null;
        // No value has changed since the failed attempt, so a store that had already marked itself
        // as saved would write nothing here and the old server would remain.
        store.Save();
        Assert.Equal("Netherlands#1", new SettingsStore(path).GetString("myServer"));
    }

    [Fact]
    public void A_torn_temporary_file_from_a_crash_is_ignored_and_replaced()
    {
        using var dir = new TempDir();
        var path = dir["settings.json"];
        File.WriteAllText(path, "{\"ints\": {\"RememberMe?\": 1}}");
        // This is cut off in the middle of a key, so reading it in place of the real file could
        // not give the 1 expected below.
        File.WriteAllText(path + ".tmp", "{\"ints\": {\"Reme");

        var store = new SettingsStore(path);
        Assert.Equal(1, store.GetInt("RememberMe?"));
        // Changing the value from 1 to 0 gives the save something new to write; afterwards the
        // leftover must be gone too.
        store.SetInt("RememberMe?", 0);
        store.Save();

        Assert.Equal(0, new SettingsStore(path).GetInt("RememberMe?"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Refuses_secrets_and_values_the_file_cannot_hold()
    {
        using var dir = new TempDir();
        var path = dir["settings.json"];
        Log.SetSinks(new MemoryLogSink());
        try
        {
            var store = new SettingsStore(path);
            store.SetString("RememberPassword", "hunter2-секрет");
            store.SetFloat("GeneralSound", float.NaN);
            store.SetFloat("WeatherSound", float.PositiveInfinity);
            // One acceptable value goes in beside the refused ones, to show that a refusal does
            // not stop the rest from being saved.
            store.SetInt("RememberMe?", 1);
            store.Save();

            var text = File.ReadAllText(path, Encoding.UTF8);
            Assert.DoesNotContain("hunter2", text);
            Assert.False(store.HasKey("RememberPassword"));
            Assert.False(store.HasKey("GeneralSound"));
            Assert.Equal(1, new SettingsStore(path).GetInt("RememberMe?"));
        }
        finally
        {
            Log.ResetSinks();
        }
    }

    [Fact]
    public void The_static_api_reads_what_it_saved_through_a_new_store()
    {
        using var dir = new TempDir();
        var paths = AppPaths.ForRoot(dir.Path);
        try
        {
            PlayerPrefs.Use(SettingsStore.InConfigDir(paths));
            PlayerPrefs.SetInt("OnOff_GeneralSound", 0);
            PlayerPrefs.SetFloat("GeneralSound", 0.25f);
            PlayerPrefs.Save();

            // Swapping in a new store drops the values held in memory, so the reads below depend
            // on the file.
            PlayerPrefs.Use(SettingsStore.InConfigDir(paths));
            // The defaults passed here differ from the saved values, so a lost key cannot pass for
            // a stored one.
            Assert.Equal(0, PlayerPrefs.GetInt("OnOff_GeneralSound", 1));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("GeneralSound", 1f));
            Assert.True(File.Exists(Path.Combine(paths.ConfigDir, SettingsStore.FileName)));
        }
        finally
        {
            // Detaches the static API from this test's store, whose folder is deleted as soon as
            // the method ends.
            PlayerPrefs.Use(null);
        }
    }
}
