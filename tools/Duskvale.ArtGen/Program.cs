/*
 * Parses the command line, then runs the selected art families in array order and prints each path
 * they yield. Arguments and family names are checked before any family runs, so a bad call exits
 * with code 2 and draws nothing. When a preview directory is given, each yielded PNG is also
 * passed to Preview.Write.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Families;

IArtFamily[] families = [new UiFamily(), new IconFamily(), new TitleFamily(), new CharacterFamily(), new NpcFamily(), new TileFamily(), new PropFamily(), new MonsterFamily(), new EffectFamily(), new ItemFamily(), new MountFamily(), new IntroFamily(), new HudFamily(), new SkillsFamily(), new PetFamily(), new EmotionFamily()];

string outDir = "content";
string? previewDir = null;
int previewScale = 4;
var only = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The length guard sends an option given last, with no value after it, to the default
        // case. Where it passes, ++i consumes the value so the loop does not read it as an option.
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            foreach (var name in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                only.Add(name);
            break;
        case "--preview" when i + 1 < args.Length:
            previewDir = args[++i];
            break;
        // A value outside 1 to 16 fails the guard instead of being clamped, so "--scale 20"
        // reports an incomplete argument and returns 2.
        case "--scale" when i + 1 < args.Length && int.TryParse(args[i + 1], out int scale) && scale is >= 1 and <= 16:
            previewScale = scale;
            i++;
            break;
        case "--help" or "-h":
            Console.WriteLine("Duskvale art generator: draws the game's pixel art into PNG files and sheet descriptions.");
            Console.WriteLine("usage: Duskvale.ArtGen [--out DIR] [--only FAMILY[,FAMILY...]] [--preview DIR [--scale N]]");
            Console.WriteLine("  --preview DIR  also write enlarged copies (scale N, default 4) over a checkerboard for viewing");
            Console.WriteLine("families: " + string.Join(", ", families.Select(f => f.Name)));
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete argument '{args[i]}' (try --help)");
            return 2;
    }
}

var unknown = only.Where(n => !families.Any(f => f.Name.Equals(n, StringComparison.OrdinalIgnoreCase))).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown family: {string.Join(", ", unknown)}; known: {string.Join(", ", families.Select(f => f.Name))}");
    return 2;
}

foreach (var family in families)
{
    // An empty set means no filter: without --only, every family runs.
    if (only.Count > 0 && !only.Contains(family.Name)) continue;
    foreach (var file in family.Generate(outDir))
    {
        Console.WriteLine($"{family.Name}: {file}");
        if (previewDir is not null && file.EndsWith(".png", StringComparison.Ordinal))
            Console.WriteLine($"  preview: {Preview.Write(file, previewDir, previewScale)}");
    }
}
return 0;
