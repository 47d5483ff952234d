/*
 * Renders the tracks in Tracks.All to WAV files, or only those picked with --only. Each entry
 * pairs a number and title with a function that returns its Mix, whose samples go to
 * WavFile.Write. Arguments are read in full first, so a bad one returns 2 before any track is
 * rendered.
 */
using Duskvale.MusicGen;

// Synthesises the game's music loops into content/music/NUMBER.wav (mono, 16 bit).
string outDir = "content";
var only = new HashSet<int>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            foreach (var part in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // One bad entry rejects the whole list: "x" fails to parse, and a number must also
                // belong to a known track.
                if (!int.TryParse(part, out var n) || !Tracks.All.Any(t => t.Number == n))
                {
                    Console.Error.WriteLine($"unknown track '{part}'; known: {string.Join(", ", Tracks.All.Select(t => t.Number))}");
                    return 2;
                }

                only.Add(n);
            }

            break;
        case "--help" or "-h":
            Console.WriteLine("Duskvale music generator: synthesises the music loops as WAV files.");
            Console.WriteLine("usage: Duskvale.MusicGen [--out DIR] [--only N[,N...]]");
            foreach (var t in Tracks.All)
            {
                Console.WriteLine($"  {t.Number}: {t.Title}");
            }

            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete argument '{args[i]}' (try --help)");
            return 2;
    }
}

foreach (var (number, title, write) in Tracks.All)
{
    // An empty set selects every track. Skipping happens before write() is called, so unselected
    // tracks cost no synthesis time.
    if (only.Count > 0 && !only.Contains(number))
    {
        continue;
    }

    var mix = write();
    var file = Path.Combine(outDir, "music", number + ".wav");
    WavFile.Write(file, mix.Samples, Mix.SampleRate);
    Console.WriteLine($"{file}: {title}, {mix.Seconds:0.0} s");
}

return 0;
