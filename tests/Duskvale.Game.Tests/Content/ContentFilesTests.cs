/*
 * Loads the game's content folder through one ContentStore per test case, with a theory case for
 * each YAML file and each PNG found under it. A YAML case is routed by its path to a sheet,
 * animation set, build list, scene or prefab check. Scenes go furthest: a headless runner steps
 * them until loaded and a few frames on, while a memory sink collects the log. The constructor
 * redirects process-wide paths and stores, and Dispose puts them back, so cases must not overlap
 * with others that use the same statics.
 */
using System.Reflection;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;

namespace Duskvale.Game.Tests.Content;

/// <summary>Loads every file under content/ as the game would, so a broken file or reference fails here with its file and line.</summary>
[Collection("statics")]
public sealed class ContentFilesTests : IDisposable
{
    /// <summary>
    /// Static because the member data methods need it before an instance of the class exists.
    /// </summary>
    private static readonly string Root = ContentRoot.Find();

    private readonly ContentStore _store = new(Root);

    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives each case its own home folder.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "duskvale-content-tests", Guid.NewGuid().ToString("N"));

    public ContentFilesTests()
    {
        // Content names game components too; make sure their assembly is there to be found.
        Assembly.Load("Duskvale.Game");

        // Screens read and write settings when they start; keep that away from the real home folder.
        AppPaths.Use(AppPaths.ForRoot(_home));
        PlayerPrefs.Use(null);
        CredentialStore.Use(null);
    }

    public static TheoryData<string> YamlFiles() => Files("*.yaml");

    public static TheoryData<string> Pictures() => Files("*.png");

    public void Dispose()
    {
        EngineRuntime.Reset();
        Log.ResetSinks();
        PlayerPrefs.Use(null);
        CredentialStore.Use(null);
        AppPaths.Use(null);
        try
        {
            // Clean-up is best effort. DirectoryNotFoundException is an IOException, so a case
            // that never wrote to its home folder passes here too.
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [Theory]
    [MemberData(nameof(YamlFiles))]
    public void Every_content_file_loads_with_all_its_references(string relative)
    {
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        // The order of the branches matters. The build list sits inside the scene folder, so it
        // must be matched before the general scene branch, and whatever matches nothing falls
        // through to the last branch and must load as a GameObject.
        if (relative.EndsWith(SpriteSheet.Ending, StringComparison.Ordinal))
        {
            Assert.NotNull(_store.Load<SpriteSheet>(relative[..^SpriteSheet.Ending.Length]));
        }
        else if (relative.EndsWith(ContentStore.AnimationSetEnding, StringComparison.Ordinal))
        {
            CheckAnimationSet(relative);
        }
        else if (relative == $"{YamlSceneSource.Folder}/{YamlSceneSource.BuildListName}{ContentStore.YamlEnding}")
        {
            Assert.NotEmpty(new YamlSceneSource(_store).ReadBuildList());
        }
        else if (relative.StartsWith(YamlSceneSource.Folder + "/", StringComparison.Ordinal))
        {
            // The + 1 drops the slash after the folder; a scene in a subfolder keeps that
            // subfolder in its name.
            CheckScene(relative[(YamlSceneSource.Folder.Length + 1)..^ContentStore.YamlEnding.Length], log);
        }
        else
        {
            Assert.NotNull(_store.Load<GameObject>(relative[..^ContentStore.YamlEnding.Length]));
        }
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_picture_is_a_readable_png(string relative)
    {
        var texture = _store.Load<Texture>(relative[..^ContentStore.PngEnding.Length])!;
        Assert.True(texture.Width > 0 && texture.Height > 0, relative);
    }

    [Fact]
    public void The_game_starts_from_a_scene_that_exists()
    {
        var buildList = new YamlSceneSource(_store).ReadBuildList();
        Assert.True(new YamlSceneSource(_store).Contains(buildList[0]));
    }

    private void CheckAnimationSet(string relative)
    {
        var set = _store.Load<AnimationSet>(relative[..^ContentStore.AnimationSetEnding.Length])!;
        var file = Path.Combine(Root, relative);
        var lines = File.ReadAllLines(file);
        Assert.NotEmpty(set.States);
        foreach (var state in set.States)
        {
            foreach (var frame in state.Frames)
            {
                if (_store.Load<Sprite>(frame) is null)
                {
                    var line = Array.FindIndex(lines, l => l.Contains(frame, StringComparison.Ordinal)) + 1;
                    Assert.Fail($"{file}:{line}: state \"{state.Name}\": no sprite \"{frame}\"");
                }
            }
        }

        foreach (var transition in set.Transitions)
        {
            Assert.True(set.FindState(transition.State) is not null, $"{file}: a transition goes to the unknown state \"{transition.State}\"");
        }
    }

    /// <summary>
    /// Expects the caller to have installed the log sink before loading starts, since errors are
    /// judged from its lines.
    /// </summary>
    private void CheckScene(string name, MemoryLogSink log)
    {
        var runner = new HeadlessRunner();
        var source = new YamlSceneSource(_store);
        SceneManager.Configure(source, source.ReadBuildList());
        Resources.Use(_store);
        try
        {
            var op = SceneManager.LoadSceneAsync(name);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // Loading advances as the runner steps. An error ends the loop as well as success, and
            // the 30 second limit turns a stuck load into a failure instead of a hang.
            while (!op.IsDone && op.Error is null)
            {
                Assert.True(DateTime.UtcNow < deadline, $"scene \"{name}\" never finished loading");
                runner.Step();
                Thread.Sleep(1);
            }

            Assert.True(op.Error is null, op.Error);

            // A few frames with the scene alive: Awake, Start and the first updates must not log errors.
            runner.Step(5);
            // The sink has been collecting since the case began, so errors logged during loading
            // count too.
            Assert.DoesNotContain(log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
        }
        finally
        {
            Resources.Use(null);
        }
    }

    private static TheoryData<string> Files(string pattern)
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Root, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes let the folder comparisons work on Windows: a\b.yaml becomes
            // a/b.yaml.
            data.Add(Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/'));
        }

        return data;
    }
}
