namespace Vantorel.Tools.SoundGen;

/// <summary>
/// The background loop: 75 beats per minute, 20 bars of 4/4 (exactly 64 s), C major pentatonic
/// (C D E G A) in every voice. Five four-bar sections over one chord cycle: A, A', B, A'', and a
/// sparse close that breathes before the loop starts again. Every voice writes into a wrapping
/// buffer, so the tails of the last bar ring on over the first and the join is seamless.
/// </summary>
public static class Music
{
    public const int SampleRate = 44100;
    public const int Bpm = 75;
    public const int Bars = 20;
    // 60 / 75 s = 0.8 s = 35,280 samples: a whole number, so every beat falls on a sample.
    public const int SamplesPerBeat = SampleRate * 60 / Bpm;
    public const double Beat = 60.0 / Bpm;
    public const double Bar = 4 * Beat;

    // One chord per bar: C, Am, Dm7 without its F (D A C), G6 without its B (G D E).
    private static readonly int[] Roots = [36, 33, 38, 31];
    private static readonly int[][] PadChords = [[48, 55, 64], [45, 52, 60], [50, 57, 60], [43, 50, 64]];
    private static readonly int[][] ChordTones = [[0, 4, 7], [9, 0, 4], [2, 9, 0], [7, 2, 4]];
    // The tune's ladder: G4 to E6 through the pentatonic steps.
    private static readonly int[] Ladder = [67, 69, 72, 74, 76, 79, 81, 84, 86, 88];

    // Eighth-note onsets per bar (1 = a note starts); the tune picks from these.
    private static readonly int[][] Rhythms =
    [
        [1, 0, 1, 0, 1, 0, 0, 0],
        [1, 0, 0, 1, 0, 0, 1, 0],
        [1, 0, 1, 1, 0, 0, 1, 0],
        [0, 0, 1, 0, 1, 0, 1, 0],
        [1, 0, 0, 0, 1, 0, 1, 1],
    ];

    private record struct Note(int Eighth, int Midi, int Eighths);

    public static LoopBuffer Render()
    {
        var length = Bars * 4 * SamplesPerBeat;
        var pad = new LoopBuffer(length, SampleRate, wrap: true);
        var bass = new LoopBuffer(length, SampleRate, wrap: true);
        var tune = new LoopBuffer(length, SampleRate, wrap: true);
        var arp = new LoopBuffer(length, SampleRate, wrap: true);

        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = bar % 4;
            var t = bar * Bar;
            foreach (var m in PadChords[chord]) Voices.Pad(pad, t, Voices.Hz(m), 0.16f, Bar + 1.4);
            Voices.Bass(bass, t, Voices.Hz(Roots[chord]), 0.5f, 2.2 * Beat);
            // A soft fifth on beat three, except in the quiet close.
            if (bar < 16) Voices.Bass(bass, t + 2 * Beat, Voices.Hz(Roots[chord] + 7), 0.3f, 1.8 * Beat);
        }

        var phraseA = Phrase(new Rng(7), low: 2, high: 6);
        var phraseB = Phrase(new Rng(23), low: 4, high: 9);
        var sections = new[]
        {
            phraseA,
            Vary(phraseA, new Rng(11)),
            phraseB,
            Vary(phraseA, new Rng(31)),
            Sparse(phraseA),
        };
        for (var s = 0; s < sections.Length; s++)
        {
            foreach (var n in sections[s])
            {
                var start = s * 4 * Bar + n.Eighth * Beat / 2;
                Voices.Key(tune, start, Voices.Hz(n.Midi), 0.32f, Math.Min(n.Eighths * Beat / 2 + 0.9, 3.0));
            }
        }

        // Gentle mallet arpeggios under the middle sections, two octaves above the chord roots.
        for (var bar = 4; bar < 16; bar++)
        {
            var chord = bar % 4;
            for (var q = 0; q < 4; q++)
            {
                var pitch = 72 + ChordTones[chord][q % 3];
                Voices.Mallet(arp, bar * Bar + q * Beat + Beat / 2, Voices.Hz(pitch), 0.12f, 0.25, 1.2);
            }
        }

        var mix = new LoopBuffer(length, SampleRate, wrap: true);
        mix.MixFrom(pad, 1f);
        mix.MixFrom(bass, 1f);
        mix.MixFrom(tune, 1f);
        mix.MixFrom(arp, 1f);
        // A few dotted-eighth echoes of the tune and arpeggio, wrapping like everything else.
        var echoDelay = 3 * SamplesPerBeat / 4;
        float[] echoGains = [0.32f, 0.14f, 0.06f];
        for (var k = 0; k < echoGains.Length; k++)
        {
            var shift = (k + 1) * echoDelay;
            for (var i = 0; i < length; i++)
            {
                mix.Add(i + shift, (tune.samples[i] + arp.samples[i]) * echoGains[k]);
            }
        }
        mix.Scale(0.6f / mix.Peak());
        return mix;
    }

    /// <summary>Four bars of tune: a walk along the ladder, strong beats on chord tones, a long last note.</summary>
    private static List<Note> Phrase(Rng rng, int low, int high)
    {
        var notes = new List<Note>();
        var step = (low + high) / 2;
        for (var bar = 0; bar < 4; bar++)
        {
            var rhythm = bar == 3 ? [1, 0, 1, 0, 0, 0, 0, 0] : Rhythms[rng.Next(Rhythms.Length)];
            for (var e = 0; e < 8; e++)
            {
                if (rhythm[e] == 0) continue;
                step = Math.Clamp(step + rng.Next(5) - 2, low, high);
                if (e % 4 == 0) step = NearestChordTone(step, bar, low, high);
                var len = 1;
                while (e + len < 8 && rhythm[e + len] == 0) len++;
                if (bar == 3 && e == 2) len = 6 + 8; // the phrase's last note rings into the next bar
                notes.Add(new Note(bar * 8 + e, Ladder[step], len));
            }
        }
        return notes;
    }

    /// <summary>The same phrase with its last two bars re-drawn, so a repeat is not a copy.</summary>
    private static List<Note> Vary(List<Note> phrase, Rng rng)
    {
        var result = new List<Note>();
        foreach (var n in phrase)
        {
            if (n.Eighth < 16 || n.Eighth >= 26)
            {
                result.Add(n);
                continue;
            }
            var step = Array.IndexOf(Ladder, n.Midi);
            step = Math.Clamp(step + rng.Next(3) - 1, 1, 7);
            if (n.Eighth % 4 == 0) step = NearestChordTone(step, n.Eighth / 8, 1, 7);
            result.Add(n with { Midi = Ladder[step] });
        }
        return result;
    }

    /// <summary>The close: only the phrase's notes on beats one and three, each held longer.</summary>
    private static List<Note> Sparse(List<Note> phrase) =>
        phrase.Where(n => n.Eighth % 4 == 0).Select(n => n with { Eighths = 4 }).ToList();

    private static int NearestChordTone(int step, int bar, int low, int high)
    {
        var tones = ChordTones[bar % 4];
        for (var d = 0; d <= Ladder.Length; d++)
        {
            foreach (var s in new[] { step - d, step + d })
            {
                if (s >= low && s <= high && tones.Contains(Ladder[s] % 12)) return s;
            }
        }
        return step;
    }
}
