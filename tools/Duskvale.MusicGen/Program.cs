/*
 * Turns the command line into WAV files: each chosen writer from Tracks builds a Mix, whose
 * samples go to WavFile. The custom parser checks the track numbers while parsing, so Synthesise
 * sees only known ones. Without --only, all tracks and then the ambient loops are written.
 */
using System.CommandLine;
using Duskvale.MusicGen;

// Synthesises the game's music loops into content/music/NUMBER.wav and its ambient sounds into content/sounds/NAME.wav (mono, 16 bit).
var outOption = new Option<string>("--out") { Description = "Folder the tracks are written under (as music/NUMBER.wav)", DefaultValueFactory = _ => "content" };
var onlyOption = new Option<int[]>("--only")
{
    Description = "Synthesise only these tracks (comma-separated or repeated): "
        + string.Join(", ", Tracks.All.Select(t => $"{t.Number} {t.Title}")),
    AllowMultipleArgumentsPerToken = true,
    CustomParser = result =>
    {
        var numbers = new List<int>();
        // Accepts "1,3 4" as well as a repeated option: the tokens "1,3" and "4" split into 1, 3
        // and 4.
        foreach (var part in result.Tokens.SelectMany(t => t.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)))
        {
            if (!int.TryParse(part, out var n) || !Tracks.All.Any(t => t.Number == n))
            {
                // The recorded error keeps the action from running, so the empty array returned
                // here is not taken as "all tracks".
                result.AddError($"unknown track '{part}'; known: {string.Join(", ", Tracks.All.Select(t => t.Number))}");
                return [];
            }

            numbers.Add(n);
        }

        return [.. numbers];
    },
};

var root = new RootCommand("Duskvale music generator: synthesises the music loops as WAV files.") { outOption, onlyOption };
// The set drops duplicates, and files are written in the order of Tracks.All, not of the options.
root.SetAction(parse => Synthesise(parse.GetValue(outOption)!, [.. parse.GetValue(onlyOption) ?? []]));
return root.Parse(args).Invoke();

int Synthesise(string outDir, HashSet<int> only)
{
    foreach (var (number, title, write) in Tracks.All)
    {
        if (only.Count > 0 && !only.Contains(number))
        {
            continue;
        }

        var mix = write();
        var file = Path.Combine(outDir, "music", number + ".wav");
        WavFile.Write(file, mix.Samples, Mix.SampleRate);
        Console.WriteLine($"{file}: {title}, {mix.Seconds:0.0} s");
    }

    // The ambient loops come with every full run.
    foreach (var (name, title, write) in only.Count == 0 ? Ambience.All : [])
    {
        var mix = write();
        var file = Path.Combine(outDir, "sounds", name + ".wav");
        WavFile.Write(file, mix.Samples, Mix.SampleRate);
        Console.WriteLine($"{file}: {title}, {mix.Seconds:0.0} s");
    }

    return 0;
}
