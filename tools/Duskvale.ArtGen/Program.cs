/*
 * Draws the chosen art families into PNG files and sheet descriptions under an output folder,
 * driven by command-line options. Parsing comes first; if it succeeds, Draw receives the option
 * values, checks the family names against the shared families array and runs the families in array
 * order. The exit code is 0 when Draw finishes and 2 when a name is unknown.
 */
using System.CommandLine;
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Families;

IArtFamily[] families = [new UiFamily(), new IconFamily(), new TitleFamily(), new CharacterFamily(), new NpcFamily(), new TileFamily(), new PropFamily(), new MonsterFamily(), new EffectFamily(), new ItemFamily(), new MountFamily(), new RiderFamily(), new IntroFamily(), new HudFamily(), new SkillsFamily(), new PetFamily(), new EmotionFamily(), new LandsFamily(), new AmbientFamily(), new BossFamily()];

var outOption = new Option<string>("--out") { Description = "Folder the pictures are written under", DefaultValueFactory = _ => "content" };
var onlyOption = new Option<string[]>("--only")
{
    Description = "Draw only these families (comma-separated or repeated): " + string.Join(", ", families.Select(f => f.Name)),
    AllowMultipleArgumentsPerToken = true,
};
var previewOption = new Option<string?>("--preview") { Description = "Also write enlarged copies over a checkerboard into this folder, for viewing" };
var scaleOption = new Option<int>("--scale") { Description = "Enlargement of the preview copies (1 to 16)", DefaultValueFactory = _ => 4 };
// Runs while parsing, so a scale such as 0 or 17 is reported as an error and Draw is not called.
scaleOption.Validators.Add(result =>
{
    if (result.GetValueOrDefault<int>() is < 1 or > 16)
    {
        result.AddError("--scale must be between 1 and 16.");
    }
});

var root = new RootCommand("Duskvale art generator: draws the game's pixel art into PNG files and sheet descriptions.")
{
    outOption, onlyOption, previewOption, scaleOption,
};
// Both ways of giving several names end as one flat list: "--only a,b c" arrives as the tokens
// "a,b" and "c" and becomes a, b and c.
root.SetAction(parse => Draw(
    parse.GetValue(outOption)!,
    (parse.GetValue(onlyOption) ?? []).SelectMany(v => v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)),
    parse.GetValue(previewOption),
    parse.GetValue(scaleOption)));
return root.Parse(args).Invoke();

int Draw(string outDir, IEnumerable<string> onlyNames, string? previewDir, int previewScale)
{
    var only = new HashSet<string>(onlyNames, StringComparer.OrdinalIgnoreCase);
    // Names are checked before anything is drawn, so one misspelt name stops the run with no
    // pictures written.
    var unknown = only.Where(n => !families.Any(f => f.Name.Equals(n, StringComparison.OrdinalIgnoreCase))).ToList();
    if (unknown.Count > 0)
    {
        Console.Error.WriteLine($"unknown family: {string.Join(", ", unknown)}; known: {string.Join(", ", families.Select(f => f.Name))}");
        return 2;
    }

    foreach (var family in families)
    {
        // An empty set means no filter.
        if (only.Count > 0 && !only.Contains(family.Name)) continue;
        foreach (var file in family.Generate(outDir))
        {
            Console.WriteLine($"{family.Name}: {file}");
            if (previewDir is not null && file.EndsWith(".png", StringComparison.Ordinal))
                Console.WriteLine($"  preview: {Preview.Write(file, previewDir, previewScale)}");
        }
    }
    return 0;
}
