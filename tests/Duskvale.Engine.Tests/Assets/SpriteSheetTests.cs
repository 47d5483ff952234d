/*
 * Checks how ContentStore makes sprites, either from a named entry in a .sheet.yaml file
 * ("ui/frames:panel") or from a whole picture when the path has no colon. Each test builds its own
 * TestContent folder and store, so nothing cached carries over. Broken sheets and pictures must
 * throw AssetLoadException naming the file, while missing ones give null.
 */
using System.Numerics;
using Duskvale.Content;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Tests.Assets;

public class SpriteSheetTests
{
    private const string Sheet = """
        texture: frames.png        # beside the sheet
        pixelsPerUnit: 50
        sprites:
          - name: panel
            rect: [0, 0, 48, 48]
            pivot: [0.5, 0.5]
            border: [8, 8, 8, 8]
          - name: walk_down_0
            rect: [48, 0, 32, 32]
            pivot: [0.5, 0.1]
        """;

    [Fact]
    public void Sprites_come_from_the_sheet_or_cover_a_whole_picture()
    {
        using var content = new TestContent();
        content.Png("ui/frames.png", 96, 48);
        content.Write("ui/frames.sheet.yaml", Sheet);
        content.Png("Руда/заголовок.png", 64, 20);
        var store = new ContentStore(content.Root);

        var panel = store.Load<Sprite>("ui/frames:panel")!;
        Assert.Equal(new PixelRect(0, 0, 48, 48), panel.Rect);
        Assert.Equal(new SpriteBorder(8, 8, 8, 8), panel.Border);
        Assert.Equal(50f, panel.PixelsPerUnit);
        // The texture is known by its path without the extension.
        Assert.Equal("ui/frames", panel.Texture.AssetPath);
        Assert.Equal((96, 48), (panel.Texture.Width, panel.Texture.Height));

        var walk = store.Load<Sprite>("ui/frames:walk_down_0")!;
        Assert.Equal(new Vector2(0.5f, 0.1f), walk.Pivot);
        // Sprites on one sheet share a single texture, and repeated loads return the same sprite.
        Assert.Same(panel.Texture, walk.Texture);
        Assert.Same(panel, store.Load<Sprite>("ui/frames:panel"));

        // This picture has no sheet, so the sprite covers all 64x20 pixels with its pivot in the
        // middle.
        var whole = store.Load<Sprite>("Руда/заголовок")!;
        Assert.Equal(new PixelRect(0, 0, 64, 20), whole.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), whole.Pivot);

        // A name missing from an existing sheet, a missing sheet and a missing picture all give
        // null, not an exception.
        Assert.Null(store.Load<Sprite>("ui/frames:missing"));
        Assert.Null(store.Load<Sprite>("ui/nothing:panel"));
        Assert.Null(store.Load<Sprite>("ui/nothing"));
    }

    [Theory]
    [InlineData("rect: [0, 0, 48, 48]", "rect: [60, 0, 48, 48]", 5, "inside the 96x48 picture")]
    [InlineData("rect: [0, 0, 48, 48]", "rect: [0, 0, 48]", 5, "4 numbers expected")]
    [InlineData("border: [8, 8, 8, 8]", "border: [30, 8, 30, 8]", 7, "fit the 48x48 sprite")]
    [InlineData("pivot: [0.5, 0.5]", "pivot: [0.5, abc]", 6, "\"abc\" is not a number")]
    [InlineData("name: walk_down_0", "name: panel", 8, "named twice")]
    [InlineData("texture: frames.png", "texture: ../frames.png", 1, "beside the sheet")]
    [InlineData("texture: frames.png", "texture: other.png", 1, "does not exist")]
    [InlineData("pixelsPerUnit: 50", "pixelPerUnit: 50", 2, "unknown key \"pixelPerUnit\"")]
    [InlineData("    pivot: [0.5, 0.1]", "    pivot: [0.5, 0.1", 11, "flow sequence")]
    public void A_broken_sheet_names_its_file_and_line(string from, string to, int line, string problem)
    {
        using var content = new TestContent();
        // The picture must exist at this size, since the sheet's rectangles are checked against
        // it.
        content.Png("ui/frames.png", 96, 48);
        var file = content.Write("ui/frames.sheet.yaml", Sheet.Replace(from, to));
        var store = new ContentStore(content.Root);

        var error = Assert.Throws<AssetLoadException>(() => store.Load<Sprite>("ui/frames:panel"));

        Assert.Equal(file, error.File);
        Assert.Equal(line, error.Line);
        Assert.StartsWith($"{file}:{line}:", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused_with_its_name()
    {
        using var content = new TestContent();
        // The extension says PNG but the content does not, so the refusal must come from reading
        // the bytes.
        content.Write("ui/fake.png", "GIF89a not a png at all");
        var store = new ContentStore(content.Root);

        var error = Assert.Throws<AssetLoadException>(() => store.Load<Texture>("ui/fake"));
        Assert.Equal(content.File("ui/fake.png"), error.File);
        Assert.Contains("not a PNG", error.Message);
    }
}
