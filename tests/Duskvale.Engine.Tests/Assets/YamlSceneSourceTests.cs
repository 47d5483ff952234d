/*
 * Checks that scenes written as YAML load through SceneManager once a YamlSceneSource is installed
 * on a content store. The constructor writes one prefab, two scenes and a build list to a content
 * folder and opens the store on it; a test that needs other text overwrites a file before it calls
 * Install. Loads finish only while frames run, so the loading tests step the runner until the
 * operation ends. The runtime and the log sinks are process-wide, hence the statics collection and
 * the reset in Dispose.
 */
using Duskvale.Content;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;

namespace Duskvale.Engine.Tests.Assets;

[Collection("statics")]
public sealed class YamlSceneSourceTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly ContentStore _store;
    private readonly HeadlessRunner _runner = new();

    public YamlSceneSourceTests()
    {
        // The note says "template" here and "placed" in the scene, so a test can tell the prefab
        // from the object made from it.
        _content.Write("ui/cell.yaml", "name: Cell\ncomponents:\n  - Marker: {Note: template}\n");
        // The camera refers to objects under a root listed after it, so its references can be
        // filled in only once both roots exist.
        _content.Write("scenes/Город Вальтемир.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                components:
                  - Holder: {Target: Canvas/Panel/Cell, Anchor: Canvas/Panel, Prefabs: [ui/cell]}
              - name: Canvas
                children:
                  - name: Panel
                    active: false
                    children:
                      - prefab: ui/cell
                        components:
                          - Marker: {Note: placed}
            """);
        _content.Write("scenes/Empty.yaml", "objects: []\n");
        _content.Write("scenes/build.yaml", "0: Город Вальтемир\n1: Empty\n");
        _store = new ContentStore(_content.Root);
    }

    // The file is read on a worker thread, so frames must also give it real time.
    private void StepUntil(Func<bool> condition)
    {
        // Turns a load that hangs into a failed assert after 20 seconds instead of a stuck test
        // run.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the scene load never finished");
            _runner.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        Log.ResetSinks();
        _content.Dispose();
    }

    [Fact]
    public void A_scene_loads_in_the_background_by_build_index_with_references_across_roots()
    {
        YamlSceneSource.Install(_store);
        Assert.Equal("Empty", SceneManager.GetSceneNameByBuildIndex(1));

        var op = SceneManager.LoadSceneAsync(0);
        var seen = new List<float>();
        StepUntil(() =>
        {
            seen.Add(op.Progress);
            return op.IsDone;
        });

        Assert.Null(op.Error);
        // Progress is sampled before IsDone is read, so just the last sample may belong to a
        // finished load and exceed 0.9.
        Assert.All(seen.SkipLast(1), p => Assert.InRange(p, 0f, 0.9f));
        var camera = GameObject.FindWithTag("MainCamera")!;
        var holder = camera.GetComponent<Holder>()!;
        var cell = GameObject.Find("Cell")!; // inactive objects are found too
        Assert.Equal("Город Вальтемир", camera.Scene!.Name);
        Assert.Same(cell, holder.Target);
        Assert.Same(cell.Transform.Parent, holder.Anchor);
        Assert.False(cell.ActiveInHierarchy);
        Assert.Equal("placed", cell.GetComponent<Marker>()!.Note);
        // The scene's Marker entry changes the component that came with the prefab; a second
        // Marker would mean it was added instead.
        Assert.Single(cell.GetComponents<Marker>());
        Assert.True(holder.Prefabs[0].IsTemplate);
        // Placing a changed copy in the scene must leave the template's own note alone.
        Assert.Equal("template", holder.Prefabs[0].GetComponent<Marker>()!.Note);
        Assert.Equal(1, holder.AwakeCount);
    }

    [Fact]
    public void A_broken_scene_fails_its_load_with_file_and_line_and_leaves_nothing_behind()
    {
        var file = _content.Write("scenes/Empty.yaml", "objects:\n  - name: A\n  - name: B\n    components:\n      - Nothing\n");
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        YamlSceneSource.Install(_store);

        var op = SceneManager.LoadSceneAsync("Empty");
        StepUntil(() => op.IsDone || op.Error is not null);

        Assert.Contains($"{file}:5:", op.Error);
        Assert.Null(GameObject.Find("A"));
        Assert.Contains(log.Lines, l => l.Contains($"{file}:5:"));
    }

    /// <summary>
    /// The third case points at a prefab that does exist, but outside the scenes folder, and is
    /// still refused.
    /// </summary>
    [Theory]
    [InlineData("0: Empty\n2: Город Вальтемир\n", 2, "build index 2 out of order")]
    [InlineData("0: Empty\n1: Login\n", 2, "no scene \"Login\"")]
    [InlineData("0: ../ui/cell\n", 1, "no scene \"../ui/cell\"")]
    [InlineData("- Empty\n", 1, "a mapping")]
    public void A_broken_build_list_names_its_line(string text, int line, string problem)
    {
        var file = _content.Write("scenes/build.yaml", text);

        var error = Assert.Throws<AssetLoadException>(() => YamlSceneSource.Install(_store));

        Assert.Equal(file, error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(problem, error.Message);
    }

    /// <summary>
    /// "build" is a real file in the folder but holds the build list, and "../scenes/Empty" would
    /// lead back to a real scene; neither counts as a scene name.
    /// </summary>
    [Theory]
    [InlineData("Empty", true)]
    [InlineData("Город Вальтемир", true)]
    [InlineData("build", false)]
    [InlineData("../scenes/Empty", false)]
    [InlineData("sub/Empty", false)]
    [InlineData("Empty\\..", false)]
    [InlineData("Missing", false)]
    public void Only_scene_files_by_plain_name_exist(string name, bool exists)
    {
        Assert.Equal(exists, new YamlSceneSource(_store).Contains(name));
    }
}
