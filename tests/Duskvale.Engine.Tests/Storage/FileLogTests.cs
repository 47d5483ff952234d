/*
 * Checks the log's run files on disk in a temporary folder. One test opens a sink directly and
 * looks at which older files survive. The other installs the log for the whole process, so its
 * finally block must uninstall it and reset the sinks.
 */
using Duskvale.Engine.Logging;

namespace Duskvale.Engine.Tests.Storage;

[Collection("statics")]
public class FileLogTests
{
    [Fact]
    public void Keeps_the_newest_ten_run_files_and_leaves_other_files_alone()
    {
        using var dir = new TempDir();
        // Twelve old files plus the sink's own make thirteen, so keeping ten removes 00 to 02 and
        // leaves 03 first in ordinal order.
        for (var i = 0; i < 12; i++)
        {
            File.WriteAllText(dir[$"duskvale-20200101-0000{i:00}-000-1.log"], "old");
        }

        File.WriteAllText(dir["notes.txt"], "mine");

        using var sink = FileLogSink.Open(dir.Path, keep: 10);

        var runs = Directory.GetFiles(dir.Path, "duskvale-*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(10, runs.Length);
        Assert.Contains(Path.GetFileName(sink.FilePath), runs);
        Assert.Equal("duskvale-20200101-000003-000-1.log", runs[0]); // the three oldest went
        Assert.True(File.Exists(dir["notes.txt"]));
    }

    [Fact]
    public void Install_sends_log_lines_from_many_threads_to_the_run_file()
    {
        using var dir = new TempDir();
        try
        {
            Log.SetSinks();
            var path = FileLog.Install(dir.Path);
            Assert.Equal(path, FileLog.Install(dir.Path)); // a second call keeps the same file

            Parallel.For(0, 200, i => Log.Info($"line {i}"));
            // Parallel.For returns only when its iterations are done, so this line must come last:
            // 200 + 1 = 201.
            Log.Error("Город Вальтемир");
            FileLog.Uninstall();

            var lines = File.ReadAllLines(path);
            Assert.Equal(201, lines.Length);
            Assert.Equal(200, lines.Count(l => l.Contains("INFO ") && l.Contains("line ")));
            Assert.EndsWith("ERROR Город Вальтемир", lines[^1]);
        }
        finally
        {
            FileLog.Uninstall();
            Log.ResetSinks();
        }
    }
}
