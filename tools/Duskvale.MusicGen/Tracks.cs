/*
 * Composes five looping music tracks, each by a writer that returns a finished Mix. A writer sizes
 * the Mix from its tempo and bar count, then goes through its chord table bar by bar, using Chord
 * and Extended to pick the notes it hands to Instruments. Story, Town and Village then lay a
 * Melody over the bars, while Wilds and Depths scatter bells by chance instead. Each writer ends
 * with Reverb and then Master. All random choices in a track come from one seeded Rng, so the
 * order of its draws is part of the tune.
 */
namespace Duskvale.MusicGen;

/// <summary>
/// The game's music: calm loops of whole bars, each written from a chord progression with seeded choices,
/// so a rerun writes the same files.
/// </summary>
public static class Tracks
{
    /// <summary>Track numbers and the writers; the number is the file name under music/.</summary>
    public static readonly (int Number, string Title, Func<Mix> Write)[] All =
    [
        (0, "story: harp, flute and strings in D minor", Story),
        (1, "town: lute and flute in F major", Town),
        (2, "wilds: bells over a low drone in A minor", Wilds),
        (3, "village: plucked strings and flute in G major", Village),
        (4, "depths: slow bells and a dark drone in E minor", Depths),
    ];

    /// <summary>
    /// Note lengths in beats. Each row adds up to 4, one whole bar; Melody does not check this, so
    /// a longer row would run into the next bar and a shorter one would leave a gap.
    /// </summary>
    private static readonly float[][] Rhythms =
    [
        [2f, 1f, 1f], [1f, 1f, 2f], [3f, 1f], [1.5f, 0.5f, 2f], [2f, 2f], [1f, 1f, 1f, 1f], [4f],
    ];

    private static Mix Story()
    {
        // Dm Bb F C | Dm Gm Bb A | Dm Bb Gm A
        (int Root, bool Minor)[] bars =
        [
            (50, true), (46, false), (53, false), (48, false),
            (50, true), (55, true), (46, false), (45, false),
            (50, true), (46, false), (55, true), (45, false),
        ];
        // 72 beats a minute give 0.833 s a beat and 3.33 s a bar, so the 12 bars last 40 s.
        var beat = 60.0 / 72;
        var bar = beat * 4;
        var mix = new Mix(bar * bars.Length);
        // Plucks and melody share this generator, so adding, removing or moving a draw changes the
        // random choices after it, even with the same seed.
        var rng = new Rng(0x5709_0001);
        for (var b = 0; b < bars.Length; b++)
        {
            var t = b * bar;
            var chord = Chord(bars[b]);
            Instruments.Bass(mix, t, bar * 0.95, chord[0] - 12, 0.28f);
            foreach (var n in chord)
            {
                Instruments.Pad(mix, t, bar, n + 12, 0.06f);
            }

            // Indexes for Extended, one per half beat. Over D minor (50, 53, 57), raised an
            // octave, they give 62, 69, 74, 77, 81, 77, 74, 69.
            int[] pattern = [0, 2, 3, 4, 5, 4, 3, 2];
            for (var e = 0; e < 8; e++)
            {
                var note = Extended(chord, pattern[e]) + 12;
                Instruments.Pluck(mix, rng, t + e * beat / 2, note, 0.2f + rng.Range(-0.03f, 0.03f), ring: 2.8f, brightness: 0.45f);
            }
        }

        // The first four bars are accompaniment only. The scale lists pitch classes (note number
        // modulo 12), so 2 stands for D in any octave.
        Melody(mix, rng, bar, beat, bars, from: 4, [2, 4, 5, 7, 9, 10, 0], lo: 69, hi: 81, last: 74,
            (start, length, note) => Instruments.Flute(mix, rng, start, length, note, 0.16f));
        mix.Reverb(wet: 0.9f, roomSize: 0.84f);
        // Master has to come last: it scales the loudest sample to the peak, and reverb added
        // afterwards would change that level.
        mix.Master(0.7f);
        return mix;
    }

    private static Mix Town()
    {
        // F C Dm Bb | F Bb C C | Dm Bb F C | Bb C
        (int Root, bool Minor)[] bars =
        [
            (53, false), (48, false), (50, true), (46, false),
            (53, false), (46, false), (48, false), (48, false),
            (50, true), (46, false), (53, false), (48, false),
            (46, false), (48, false),
        ];
        var beat = 60.0 / 84;
        var bar = beat * 4;
        var mix = new Mix(bar * bars.Length);
        var rng = new Rng(0x70A7_0002);
        for (var b = 0; b < bars.Length; b++)
        {
            var t = b * bar;
            var chord = Chord(bars[b]);
            Instruments.Bass(mix, t, beat * 1.9, chord[0] - 12, 0.26f);
            // The second half of the bar moves to the chord's fifth: for F major the bass plays
            // 41, then 48.
            Instruments.Bass(mix, t + 2 * beat, beat * 1.9, chord[2] - 12, 0.2f);
            foreach (var n in chord)
            {
                Instruments.Pad(mix, t, bar, n + 12, 0.04f, attack: 0.6f, release: 1f);
            }

            int[] pattern = [0, 1, 2, 1, 3, 1, 2, 1];
            for (var e = 0; e < 8; e++)
            {
                var note = Extended(chord, pattern[e]) + 12;
                // Even steps fall on the beat and are played louder than the half beats between
                // them.
                var accent = e % 2 == 0 ? 0.22f : 0.15f;
                Instruments.Pluck(mix, rng, t + e * beat / 2, note, accent + rng.Range(-0.02f, 0.02f), ring: 1.6f, brightness: 0.6f);
            }
        }

        Melody(mix, rng, bar, beat, bars, from: 2, [5, 7, 9, 10, 0, 2, 4], lo: 72, hi: 84, last: 79,
            (start, length, note) => Instruments.Flute(mix, rng, start, length, note, 0.14f));
        mix.Reverb(wet: 0.6f, roomSize: 0.78f);
        mix.Master(0.7f);
        return mix;
    }

    private static Mix Wilds()
    {
        // Am F Am G | Am F Em Am | F G
        (int Root, bool Minor)[] bars =
        [
            (57, true), (53, false), (57, true), (55, false),
            (57, true), (53, false), (52, true), (57, true),
            (53, false), (55, false),
        ];
        var beat = 1.0;
        var bar = beat * 4;
        var mix = new Mix(bar * bars.Length);
        var rng = new Rng(0x3112_0003);
        for (var b = 0; b < bars.Length; b++)
        {
            var t = b * bar;
            var chord = Chord(bars[b]);
            // The drone stays on A whatever the chord, and the chord moves above it.
            Instruments.Bass(mix, t, bar, 33, 0.22f);
            Instruments.Pad(mix, t, bar, 45, 0.08f, attack: 2f, release: 2.5f);
            foreach (var n in chord)
            {
                Instruments.Pad(mix, t, bar, n, 0.07f, attack: 1.8f, release: 2.5f);
            }

            for (var q = 0; q < 4; q++)
            {
                // Each beat has a 45 in 100 chance of a bell, about 1.8 a bar. A skipped beat uses
                // up fewer random draws than a played one, so changing the chance also changes the
                // later notes.
                if (rng.Next(100) < 45)
                {
                    var note = Extended(chord, rng.Next(6)) + 12;
                    // The second draw puts the bell either on the beat or half a beat after it.
                    Instruments.Bell(mix, t + q * beat + rng.Next(2) * beat / 2, note, 0.09f + rng.Range(0f, 0.05f));
                }
            }

            Instruments.Pluck(mix, rng, t, chord[0], 0.12f, ring: 3.5f, brightness: 0.3f);
        }

        mix.Reverb(wet: 1.1f, roomSize: 0.88f);
        mix.Master(0.65f);
        return mix;
    }

    private static Mix Village()
    {
        // G D Em C | G C D D | Em C G D
        (int Root, bool Minor)[] bars =
        [
            (55, false), (50, false), (52, true), (48, false),
            (55, false), (48, false), (50, false), (50, false),
            (52, true), (48, false), (55, false), (50, false),
        ];
        var beat = 60.0 / 96;
        var bar = beat * 4;
        var mix = new Mix(bar * bars.Length);
        var rng = new Rng(0x0A1C_0004);
        for (var b = 0; b < bars.Length; b++)
        {
            var t = b * bar;
            var chord = Chord(bars[b]);
            Instruments.Bass(mix, t, beat * 1.9, chord[0] - 12, 0.24f);
            // Root minus 5 is the fifth an octave down (+7 - 12), the same for major and minor: G
            // gives 43, then 50.
            Instruments.Bass(mix, t + 2 * beat, beat * 1.9, chord[0] - 5, 0.18f);
            int[] pattern = [0, 1, 2, 1, 3, 1, 2, 1];
            for (var e = 0; e < 8; e++)
            {
                Instruments.Pluck(mix, rng, t + e * beat / 2, Extended(chord, pattern[e]), 0.16f + rng.Range(-0.03f, 0.03f), ring: 1.8f, brightness: 0.55f);
            }
        }

        Melody(mix, rng, bar, beat, bars, from: 2, [7, 9, 11, 0, 2, 4, 6], lo: 67, hi: 83, last: 79,
            (start, length, note) => Instruments.Flute(mix, rng, start, length, note, 0.15f));
        mix.Reverb(wet: 0.5f, roomSize: 0.7f);
        mix.Master(0.7f);
        return mix;
    }

    private static Mix Depths()
    {
        // Em C Em B | Em Am C B
        (int Root, bool Minor)[] bars =
        [
            (52, true), (48, false), (52, true), (47, false),
            (52, true), (57, true), (48, false), (47, false),
        ];
        var beat = 60.0 / 54;
        var bar = beat * 4;
        var mix = new Mix(bar * bars.Length);
        var rng = new Rng(0xDE97_0005);
        for (var b = 0; b < bars.Length; b++)
        {
            var t = b * bar;
            var chord = Chord(bars[b]);
            // The bass holds 28, an E, under every chord; only the pads and bells follow the
            // harmony.
            Instruments.Bass(mix, t, bar, 28, 0.24f);
            foreach (var n in chord)
            {
                Instruments.Pad(mix, t, bar, n - 12, 0.07f, attack: 2.5f, release: 3f);
            }

            for (var q = 0; q < 4; q++)
            {
                if (rng.Next(100) < 35)
                {
                    Instruments.Bell(mix, t + q * beat, Extended(chord, rng.Next(6)) + 12, 0.07f + rng.Range(0f, 0.04f), ring: 5f);
                }
            }
        }

        mix.Reverb(wet: 1.3f, roomSize: 0.92f);
        mix.Master(0.6f);
        return mix;
    }

    /// <summary>
    /// Root, third and fifth in semitones: (50, true) gives 50, 53, 57 and (53, false) gives 53,
    /// 57, 60.
    /// </summary>
    private static int[] Chord((int Root, bool Minor) c) => [c.Root, c.Root + (c.Minor ? 3 : 4), c.Root + 7];

    /// <summary>Chord tones over two octaves: 0-2 the triad, 3-5 an octave up.</summary>
    private static int Extended(int[] chord, int index) => chord[index % 3] + 12 * (index / 3);

    /// <summary>
    /// A tune from bar <paramref name="from"/> on: each bar opens on a chord tone near the last note, then walks
    /// the scale by small steps; the loop ends on <paramref name="last"/>, held for the whole bar.
    /// </summary>
    private static void Melody(Mix mix, Rng rng, double bar, double beat, (int Root, bool Minor)[] bars, int from,
        int[] scale, int lo, int hi, int last, Action<double, double, int> play)
    {
        // In ascending order, so one index step is one scale step. Story gets 69, 70, 72, 74, 76,
        // 77, 79, 81.
        var notes = Enumerable.Range(lo, hi - lo + 1).Where(n => scale.Contains(n % 12)).ToArray();
        // Starting from the closing note makes the tune's first bar open near the note the loop
        // ends on.
        var at = Array.IndexOf(notes, notes.MinBy(n => Math.Abs(n - last)));
        for (var b = from; b < bars.Length; b++)
        {
            var t = b * bar;
            if (b == bars.Length - 1)
            {
                play(t, bar * 0.9, last);
                break;
            }

            var chordPcs = Chord(bars[b]).Select(n => n % 12).ToArray();
            var rhythm = Rhythms[rng.Next(Rhythms.Length)];
            var offset = 0f;
            for (var j = 0; j < rhythm.Length; j++)
            {
                if (j == 0)
                {
                    // Distances are whole steps and the random part is below 1, so in effect it
                    // only settles ties. The range must hold a scale note of each chord used, or
                    // MinBy throws on an empty sequence. Over Story's A major, C sharp is outside
                    // the scale, leaving A and E.
                    at = Enumerable.Range(0, notes.Length).Where(i => chordPcs.Contains(notes[i] % 12))
                        .MinBy(i => Math.Abs(i - at) + rng.NextFloat());
                }
                else
                {
                    // Drift back towards the middle of the range.
                    var pull = at < notes.Length / 2 ? 1 : -1;
                    // The pull fills two of the eight slots: in the lower half five steps lead up
                    // and three down, in the upper half the reverse.
                    int[] steps = [-2, -1, -1, 1, 1, 2, pull, pull];
                    // At either end of the range a step outwards is clamped and repeats the note.
                    at = Math.Clamp(at + steps[rng.Next(steps.Length)], 0, notes.Length - 1);
                }

                // A rest now and then lets the tune breathe.
                if (!(j > 0 && rng.Next(100) < 12))
                {
                    // Sounding for 92% of its length leaves a short gap before the next note.
                    play(t + offset * beat, rhythm[j] * beat * 0.92, notes[at]);
                }

                // Moves on after a rest too, so later notes keep their place: [1.5, 0.5, 2] starts
                // at beats 0, 1.5 and 2.
                offset += rhythm[j];
            }
        }
    }
}
