/*
 * Turns a YAML sheet description and the picture beside it into a lookup of named sprites that all
 * share one texture. Load does the work in a single pass: it checks the picture name, loads the
 * texture, reads the scale, then validates and builds each sprite entry. The texture has to come
 * before the sprites because their rectangles are checked against its size. A rule broken anywhere
 * throws at the offending YAML node, so a caller gets a complete sheet or none.
 */
using System.Numerics;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Engine.Assets;

/// <summary>A picture cut into named sprites by its ".sheet.yaml" description.</summary>
public sealed class SpriteSheet
{
    /// <summary>The ending of sprite sheet descriptions.</summary>
    public const string Ending = ".sheet.yaml";

    private readonly Dictionary<string, Sprite> _sprites;

    /// <summary>
    /// Keeps the dictionary and list it is given without copying them. Load, the only caller, fills
    /// both together and then lets go of them, so Names and Find agree.
    /// </summary>
    private SpriteSheet(string assetPath, Texture texture, Dictionary<string, Sprite> sprites, IReadOnlyList<string> order)
    {
        AssetPath = assetPath;
        Texture = texture;
        _sprites = sprites;
        Names = order;
    }

    /// <summary>The sheet's asset path: the picture's path without ".png", e.g. "ui/frames".</summary>
    public string AssetPath { get; }

    /// <summary>The texture the sheet's sprites are cut from.</summary>
    public Texture Texture { get; }

    /// <summary>Sprite names in file order.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The sheet's sprite of this name, or null.</summary>
    public Sprite? Find(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>Reads a sheet; the picture is named by the "texture" key and lies beside the sheet file.</summary>
    public static SpriteSheet Load(string assetPath, string sheetFile, ITextureLoader textures)
    {
        var yaml = YamlFile.Load(sheetFile);
        var root = yaml.Mapping(yaml.Root, "sheet");
        yaml.OnlyKeys(root, "sheet", "texture", "pixelsPerUnit", "sprites");

        var textureNode = YamlFile.Get(root, "texture");
        var pictureName = yaml.String(textureNode, "texture");
        // Separators are refused so that the picture stays in the sheet's own folder. The ending
        // is required in any letter case because its four characters are cut off below.
        if (pictureName.Contains('/') || pictureName.Contains('\\') || pictureName is "." or ".." || !pictureName.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw yaml.Fail(textureNode, $"texture: \"{pictureName}\" must be the name of a .png file beside the sheet");
        }

        var pictureFile = Path.Combine(Path.GetDirectoryName(sheetFile)!, pictureName);
        if (!System.IO.File.Exists(pictureFile))
        {
            throw yaml.Fail(textureNode, $"texture: \"{pictureName}\" does not exist beside the sheet");
        }

        var slash = assetPath.LastIndexOf('/');
        // The picture's asset path takes the sheet's folder, not its name: sheet "ui/frames" with
        // texture "atlas.png" gives "ui/atlas". A sheet path without a slash adds no folder.
        var pictureAsset = (slash < 0 ? "" : assetPath[..(slash + 1)]) + pictureName[..^4];
        Texture texture;
        try
        {
            texture = textures.Load(pictureAsset, pictureFile);
        }
        catch (AssetLoadException e)
        {
            // Rethrown against the texture node so the error points into the sheet description.
            throw yaml.Fail(textureNode, e.Message);
        }

        var ppuNode = YamlFile.Get(root, "pixelsPerUnit");
        var pixelsPerUnit = ppuNode is null ? Sprite.DefaultPixelsPerUnit : yaml.Float(ppuNode, "pixelsPerUnit");
        if (pixelsPerUnit <= 0)
        {
            throw yaml.Fail(ppuNode, "pixelsPerUnit: must be positive");
        }

        // Ordinal comparison makes names case-sensitive, so "Box" and "box" are two sprites.
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var item in yaml.Sequence(YamlFile.Get(root, "sprites"), "sprites").Children)
        {
            var entry = yaml.Mapping(item, "sprite");
            yaml.OnlyKeys(entry, "sprite", "name", "rect", "pivot", "border");
            var nameNode = YamlFile.Get(entry, "name");
            var name = yaml.String(nameNode, "sprite name");
            // The colon is reserved because it joins sheet path and sprite name in the identifier
            // built below.
            if (name.Length == 0 || name.Contains(':'))
            {
                throw yaml.Fail(nameNode, $"sprite name \"{name}\" must be non-empty and free of ':'");
            }

            if (sprites.ContainsKey(name))
            {
                throw yaml.Fail(nameNode, $"sprite \"{name}\" is named twice");
            }

            var rectNode = YamlFile.Get(entry, "rect");
            var r = yaml.Numbers(rectNode, 4, $"sprite \"{name}\" rect");
            var rect = new PixelRect((int)r[0], (int)r[1], (int)r[2], (int)r[3]);
            // The casts above drop fractions, so the raw numbers are tested too: a width of 10.5
            // becomes 10 in the rectangle but is still refused here.
            if (r.Any(v => v != MathF.Floor(v)) || rect.Width <= 0 || rect.Height <= 0 || !rect.FitsInside(texture.Width, texture.Height))
            {
                throw yaml.Fail(rectNode, $"sprite \"{name}\": rect {rect} must be whole pixels inside the {texture.Width}x{texture.Height} picture");
            }

            var pivotNode = YamlFile.Get(entry, "pivot");
            // Without a pivot both coordinates are 0.5. Fractions are allowed here, unlike in rect
            // and border.
            var p = pivotNode is null ? [0.5f, 0.5f] : yaml.Numbers(pivotNode, 2, $"sprite \"{name}\" pivot");

            var borderNode = YamlFile.Get(entry, "border");
            var border = default(SpriteBorder);
            if (borderNode is not null)
            {
                var b = yaml.Numbers(borderNode, 4, $"sprite \"{name}\" border");
                border = new SpriteBorder((int)b[0], (int)b[1], (int)b[2], (int)b[3]);
                // Opposite borders may meet but not overlap: on a sprite 16 wide, left 8 and right
                // 8 pass, while 8 and 9 fail.
                if (b.Any(v => v < 0 || v != MathF.Floor(v)) || border.Left + border.Right > rect.Width || border.Top + border.Bottom > rect.Height)
                {
                    throw yaml.Fail(borderNode, $"sprite \"{name}\": border {border} must be whole pixels that fit the {rect.Width}x{rect.Height} sprite");
                }
            }

            sprites.Add(name, new Sprite(texture, rect, new Vector2(p[0], p[1]), pixelsPerUnit, border, assetPath + ":" + name));
            // Kept separately because a dictionary does not promise to enumerate in insertion
            // order.
            order.Add(name);
        }

        return new SpriteSheet(assetPath, texture, sprites, order);
    }
}
