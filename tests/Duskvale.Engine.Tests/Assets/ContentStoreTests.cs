/*
 * Checks how ContentStore turns YAML files into prefabs, resolves their references, caches them
 * and reports mistakes. The constructor writes a small content tree whose ui/window prefab refers
 * to a sprite, an animation set and another prefab, and each test loads from it or first
 * overwrites one of its files. Because loading is cached, a test that changes a file must do so
 * before its first load or call ClearCache. The tests also touch the process-wide engine runtime,
 * log and Resources, hence the "statics" collection and the clean-up in Dispose.
 */
using System.Numerics;
using Duskvale.Content;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Tests.Assets;

[Collection("statics")]
public sealed class ContentStoreTests : IDisposable
{
    private const string OrePath = "_item/Ресурсы/Руда/[Ore]Железная руда";

    private const string Window = """
        name: Window
        components:
          - Holder:
              Count: 3
              Speed: 1.5
              Flag: yes
              Title: "Добро пожаловать в Дусквейл"
              Mood: Angry
              Size: [2, 3]
              Offset: [1, 2, 3]
              Tint: "#FF000080"
              Target: Panel/Button
              Other: Panel/Button
              Anchor: Panel
              Items: [Panel, Panel/Button, .]
              Prefabs: ["_item/Ресурсы/Руда/[Ore]Железная руда"]
              Icon: ui/frames:panel
              Animations: anim/hero
              Drop: {Key: "[Ore]Железная руда", Count: 2}
              Drops:
                - {Key: a, Count: 1}
              _hidden: 7
        children:
          - name: Panel
            position: [10, 20]
            children:
              - name: Button
                active: false
                components:
                  - Holder: {Count: 9, Other: .}
        """;

    private readonly TestContent _content = new();
    private readonly ContentStore _store;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each starts with fresh files and an
    /// empty store. The runner is created only for its effect on the engine, as its reference is
    /// not kept.
    /// </summary>
    public ContentStoreTests()
    {
        new HeadlessRunner();
        _content.Png("ui/frames.png", 64, 64);
        _content.Write("ui/frames.sheet.yaml", "texture: frames.png\nsprites:\n  - name: panel\n    rect: [0, 0, 48, 48]\n");
        _content.Write($"{OrePath}.yaml", "name: \"[Ore]Железная руда\"\ntag: Item\ncomponents:\n  - Marker: {Note: руда}\n");
        _content.Write("anim/hero.anim.yaml", """
            Name: hero
            DefaultState: Idle
            States:
              - Name: Idle
                Frames: [ui/frames:panel]
                FrameRate: 8
            Transitions:
              - When: {IsWalk: true}
                State: Idle
            """);
        _content.Write("ui/window.yaml", Window);
        _store = new ContentStore(_content.Root);
    }

    /// <summary>
    /// Undoes the process-wide changes, including any log sink a test installed, and then removes
    /// the content.
    /// </summary>
    public void Dispose()
    {
        EngineRuntime.Reset();
        Log.ResetSinks();
        _content.Dispose();
    }

    [Fact]
    public void A_prefab_is_a_sleeping_template_with_every_field_and_reference_set()
    {
        var window = _store.Load<GameObject>("ui/window")!;

        Assert.True(window.IsTemplate);
        var holder = window.GetComponent<Holder>()!;
        // Loading must not wake components; only a live copy is woken.
        Assert.Equal(0, holder.AwakeCount);
        Assert.Equal((3, 1.5f, true, Mood.Angry), (holder.Count, holder.Speed, holder.Flag, holder.Mood));
        Assert.Equal("Добро пожаловать в Дусквейл", holder.Title);
        Assert.Equal(new Vector2(2, 3), holder.Size);
        Assert.Equal(new Vector3(1, 2, 3), holder.Offset);
        // The colour text is red, green, blue, alpha in hex, so the final 80 becomes 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), holder.Tint);
        // The YAML key is "_hidden", while the test reads the value through Hidden.
        Assert.Equal(7, holder.Hidden);

        var panel = window.Transform.Find("Panel")!;
        var button = panel.Find("Button")!.GameObject;
        Assert.Equal(new Vector3(10, 20, 0), panel.LocalPosition);
        Assert.False(button.ActiveSelf);
        // Target and Other hold the same text, "Panel/Button", but the field decides what is
        // stored: the object itself for Target, its Holder for Other. Paths start at the prefab's
        // root, even for a component on the button.
        Assert.Same(button, holder.Target);
        Assert.Same(button.GetComponent<Holder>(), holder.Other);
        Assert.Same(holder, button.GetComponent<Holder>()!.Other); // "." is the root
        Assert.Same(panel, holder.Anchor);
        Assert.Equal([panel, button.Transform, window.Transform], holder.Items);

        // References go through the same cache as direct loads, so both give the same instance.
        Assert.Same(_store.Load<GameObject>(OrePath), Assert.Single(holder.Prefabs));
        Assert.Same(_store.Load<Sprite>("ui/frames:panel"), holder.Icon);
        Assert.Same(_store.Load<AnimationSet>("anim/hero"), holder.Animations);
        Assert.Equal("Idle", holder.Animations!.States[0].Name);
        Assert.True(holder.Animations.Transitions[0].When["IsWalk"]);
        Assert.Equal(("[Ore]Железная руда", 2), (holder.Drop!.Key, holder.Drop.Count));
        Assert.Equal("a", Assert.Single(holder.Drops).Key);

        Assert.Same(window, _store.Load<GameObject>("ui/window"));
    }

    [Fact]
    public void Cyrillic_paths_load_and_bad_or_missing_paths_give_null()
    {
        var ore = _store.Load<GameObject>(OrePath)!;
        Assert.Equal("[Ore]Железная руда", ore.Name);
        Assert.Equal("Item", ore.Tag);
        Assert.Equal("руда", ore.GetComponent<Marker>()!.Note);
        // Asking for a component type loads the prefab and returns the component on it.
        Assert.Same(ore.GetComponent<Marker>(), _store.Load<Marker>(OrePath));

        // Replaces the log sinks for the failed loads below; Dispose restores them.
        Log.SetSinks(new MemoryLogSink());
        foreach (var path in new[] { "_item/none", "../outside", "ui/../ui/window", "ui\\window", "/etc/passwd", "", "ui//window" })
        {
            Assert.Null(_store.Load<GameObject>(path));
        }
    }

    [Fact]
    public void Instantiate_makes_a_live_deep_copy_that_leaves_the_template_alone()
    {
        var runner = new HeadlessRunner();
        var prefab = Resources_Load("ui/window");
        var parent = new GameObject("Canvas");

        var copy = GameObject.Instantiate(prefab, parent.Transform);
        // One step is run before the checks, by which time the copy has been woken exactly once.
        runner.Step();

        var holder = copy.GetComponent<Holder>()!;
        var template = prefab.GetComponent<Holder>()!;
        var copyButton = copy.Transform.Find("Panel/Button")!.GameObject;
        Assert.False(copy.IsTemplate);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(1, holder.AwakeCount);
        Assert.Equal(0, template.AwakeCount);
        // References inside the prefab must point into the copy. If they still pointed at the
        // template, changing the copy's button would change the prefab.
        Assert.Same(copyButton, holder.Target);
        Assert.Same(copyButton.GetComponent<Holder>(), holder.Other);
        Assert.Same(holder, copyButton.GetComponent<Holder>()!.Other);
        Assert.Equal(7, holder.Hidden);
        Assert.Same(template.Icon, holder.Icon); // assets are shared
        Assert.Same(template.Prefabs[0], holder.Prefabs[0]);
        Assert.NotSame(template.Drop, holder.Drop); // plain data is copied
        Assert.NotSame(template.Items, holder.Items);

        // Changes the copy's data, list and name, then confirms that the template kept 2, 3 items
        // and "Window".
        holder.Drop!.Count = 99;
        holder.Items.Clear();
        copy.Name = "Changed";
        Assert.Equal(2, template.Drop!.Count);
        Assert.Equal(3, template.Items.Count);
        Assert.Equal("Window", prefab.Name);
        // Finding by name sees live objects only, so the template called "Window" stays hidden.
        Assert.Null(GameObject.Find("Window"));
        Assert.Same(copy, GameObject.Find("Changed"));
    }

    /// <summary>
    /// Loads through the static Resources entry point instead of the store. The store is withdrawn
    /// in the finally block so that it does not stay behind for other tests.
    /// </summary>
    private GameObject Resources_Load(string path)
    {
        Resources.Use(_store);
        try
        {
            return Resources.Load(path)!;
        }
        finally
        {
            Resources.Use(null);
        }
    }

    [Theory]
    [InlineData("  - Holder:", "  - Holdr:", 3, "no component class is called \"Holdr\"")]
    [InlineData("      Count: 3", "      Cuont: 3", 4, "Holder has no field \"Cuont\"")]
    [InlineData("      Count: 3", "      Count: three", 4, "Holder.Count: \"three\" is not a whole number")]
    [InlineData("      Mood: Angry", "      Mood: Furious", 8, "\"Furious\" is not one of Calm, Angry")]
    [InlineData("      Target: Panel/Button", "      Target: Panel/Buton", 12, "no object \"Panel/Buton\" in this file and no prefab")]
    [InlineData("      Other: Panel/Button", "      Other: Panel", 13, "\"Panel\" has no Holder")]
    [InlineData("      Icon: ui/frames:panel", "      Icon: ui/frames:pannel", 17, "no Sprite \"ui/frames:pannel\"")]
    [InlineData("      Animations: anim/hero", "      Animations: anim/villain", 18, "no AnimationSet \"anim/villain\"")]
    [InlineData("    position: [10, 20]", "    positon: [10, 20]", 25, "unknown key \"positon\"")]
    [InlineData("    position: [10, 20]", "    position: [10, 20", 25, "malformed YAML")]
    [InlineData("      Size: [2, 3]", "      Size: [2, 3, 4]", 9, "2 numbers expected")]
    [InlineData("      Tint: \"#FF000080\"", "      Tint: reddish", 11, "\"reddish\" is not a colour")]
    [InlineData("      Drop: {Key: \"[Ore]Железная руда\", Count: 2}", "      Drop: {Key: x, Amount: 2}", 19, "Holder.Drop has no field \"Amount\"")]
    public void A_broken_prefab_names_its_file_and_line(string from, string to, int line, string problem)
    {
        // Replace does nothing when the text is absent, so this catches a row that no longer
        // matches Window.
        Assert.Contains(from, Window);
        var file = _content.Write("ui/window.yaml", Window.Replace(from, to));

        var error = Assert.Throws<AssetLoadException>(() => _store.Load<GameObject>("ui/window"));

        Assert.Equal(file, error.File);
        Assert.Equal(line, error.Line);
        Assert.StartsWith($"{file}:{line}:", error.Message);
        Assert.Contains(problem, error.Message);
        // The position belongs in the "file:line:" prefix only, not a second time in the parser's
        // own wording.
        Assert.DoesNotContain("(Line:", error.Message);
    }

    [Fact]
    public void A_broken_asset_behind_a_reference_names_both_files()
    {
        // Must be written before the window is loaded, or the good animation set would come from
        // the cache.
        var anim = _content.Write("anim/hero.anim.yaml", "Name: hero\nStates:\n  - Name: Idle\n    FrameRate: fast\n");

        var error = Assert.Throws<AssetLoadException>(() => _store.Load<GameObject>("ui/window"));

        Assert.Equal(_content.File("ui/window.yaml"), error.File);
        Assert.Equal(18, error.Line);
        Assert.Contains($"{anim}:4:", error.Message);
    }

    [Fact]
    public void A_nested_prefab_instance_takes_overrides_and_new_children()
    {
        _content.Write("ui/dialog.yaml", """
            name: Dialog
            children:
              - prefab: ui/window
                name: Inner
                position: [5, 5]
                components:
                  - Holder: {Count: 42}
                children:
                  - name: Extra
            """);

        var dialog = _store.Load<GameObject>("ui/dialog")!;
        var inner = dialog.Transform.Find("Inner")!.GameObject;

        Assert.True(inner.IsTemplate);
        // An override for a component the inner prefab already has is merged into it: there is
        // still one Holder, with Count now 42 and Title kept.
        Assert.Single(inner.GetComponents<Holder>());
        Assert.Equal(42, inner.GetComponent<Holder>()!.Count);
        Assert.Equal("Добро пожаловать в Дусквейл", inner.GetComponent<Holder>()!.Title);
        // The path is resolved within the nested instance, not from the outer Dialog root.
        Assert.Same(inner.Transform.Find("Panel/Button")!.GameObject, inner.GetComponent<Holder>()!.Target);
        Assert.NotNull(inner.Transform.Find("Extra"));
        Assert.Equal(new Vector3(5, 5, 0), inner.Transform.LocalPosition);
        // The override must not leak into the cached ui/window, whose Count is still 3.
        Assert.Equal(3, _store.Load<GameObject>("ui/window")!.GetComponent<Holder>()!.Count);
    }

    [Fact]
    public void Each_asset_is_read_once_until_the_cache_is_cleared()
    {
        var first = _store.Load<AnimationSet>("anim/hero");
        _content.Write("anim/hero.anim.yaml", "Name: changed\n");

        // The file has already changed on disk, so getting the same instance proves it was not
        // read again.
        Assert.Same(first, _store.Load<AnimationSet>("anim/hero"));
        _store.ClearCache();
        Assert.Equal("changed", _store.Load<AnimationSet>("anim/hero")!.Name);
    }

    /// <summary>
    /// Inserts each noise string at every seventh position of the prefab text. A load may succeed,
    /// since some insertions leave valid YAML, but any exception other than AssetLoadException
    /// fails the test. The empty string covers the unchanged text.
    /// </summary>
    [Fact]
    public void Damaged_text_only_ever_fails_as_a_load_error()
    {
        Log.SetSinks(new MemoryLogSink());
        var cuts = Enumerable.Range(0, Window.Length).Where(i => i % 7 == 0);
        var noise = new[] { "", "[", "{", ":", "- ", "\t", "&a *a", "\"", "\n  - x", "%", "!!int" };
        foreach (var cut in cuts)
        {
            foreach (var insert in noise)
            {
                var text = Window[..cut] + insert + Window[cut..];
                _content.Write("ui/window.yaml", text);
                // Without this, an earlier successful load would be returned and the new text not
                // read.
                _store.ClearCache();
                try
                {
                    _store.Load<GameObject>("ui/window");
                }
                catch (AssetLoadException e)
                {
                    Assert.True(e.Line >= 0, e.Message);
                }
            }
        }
    }
}
