namespace GetawayGrid.Game.Assets.Audio;

/// <summary>Scale arithmetic shared by the tune generator and the arranger.</summary>
internal static class Harmony
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] NaturalMinor = [0, 2, 3, 5, 7, 8, 10];

    public static int Mod7(int degree) => ((degree % 7) + 7) % 7;

    /// <summary>
    /// MIDI note of a scale degree over a chord. In minor the dominant chord is major, so its
    /// leading tone is raised wherever it sounds over that chord.
    /// </summary>
    public static int Midi(int root, bool minor, int degree, int chord)
    {
        var index = Mod7(degree);
        var octave = (degree - index) / 7;
        var semis = (minor ? NaturalMinor : Major)[index];
        if (minor && index == 6 && Mod7(chord) == 4) semis++;
        return root + 12 * octave + semis;
    }

    public static bool IsChordTone(int degree, int chord)
    {
        var d = Mod7(degree - chord);
        return d is 0 or 2 or 4;
    }
}

/// <summary>One note of a tune: bar within the phrase, start and length in sixteenths, scale degree.</summary>
internal readonly record struct TuneNote(int Bar, int Start, int Length, int Degree);

/// <summary>
/// Writes a phrase as long as the chord progression. Strong beats take chord tones, weak
/// beats move by step, even bars restate the first bar's shape moved onto their own chord,
/// and the last bar comes home to the chord's root: that is what keeps generated tunes
/// sounding written rather than random.
/// </summary>
internal static class TuneWriter
{
    /// <summary>Highest degree a tune may reach above its tonic; higher than a tenth turns shrill.</summary>
    private const int MaxTuneDegree = 10;

    /// <summary>
    /// MIDI tonic of the tune: an octave above the accompaniment, folded into E4..D#5 so that
    /// every key puts its tune in the same comfortable register.
    /// </summary>
    public static int Tonic(TrackPlan plan)
    {
        var tonic = plan.Root + 12;
        while (tonic > 75) tonic -= 12;
        while (tonic < 64) tonic += 12;
        return tonic;
    }

    public static List<TuneNote> Compose(TrackPlan plan, uint seed, int lift)
    {
        var style = plan.Style;
        var rng = new Noise(seed);
        var low = style.TuneLow + lift;
        var high = Math.Min(style.TuneHigh + lift, MaxTuneDegree);
        var rhythms = style.TuneRhythms;
        var first = rng.Below(rhythms.Length);
        var second = (first + 1 + rng.Below(rhythms.Length - 1)) % rhythms.Length;
        var third = (first + 1 + rng.Below(rhythms.Length - 1)) % rhythms.Length;

        var notes = new List<TuneNote>();
        var bars = plan.Progression.Length;
        var current = Math.Clamp(2 + lift, low, high);
        var direction = 1;
        var firstBarNotes = 0;
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = plan.Progression[bar];
            var closing = bar == bars - 1;
            if (bar > 0 && bar % 2 == 0 && !closing)
            {
                // Restate bar one's contour on this bar's chord, moved as a whole up or down,
                // whichever stays in range and lands nearer the last note, so the shape survives
                // without odd leaps.
                var up = Harmony.Mod7(chord - plan.Progression[0]);
                var shift = ShiftCost(notes, firstBarNotes, up, low, high, current) <= ShiftCost(notes, firstBarNotes, up - 7, low, high, current) ? up : up - 7;
                for (var i = 0; i < firstBarNotes; i++)
                {
                    var n = notes[i];
                    var degree = Math.Clamp(n.Degree + shift, low, high);
                    notes.Add(new TuneNote(bar, n.Start, n.Length, degree));
                    current = degree;
                }
                continue;
            }

            int[] rhythm;
            if (closing || bar % 4 == 3) rhythm = style.CadenceRhythm;
            else if (bar == 0) rhythm = rhythms[first];
            else rhythm = bar % 8 == 5 ? rhythms[third] : rhythms[second];

            for (var k = 0; k < rhythm.Length; k += 2)
            {
                var start = rhythm[k];
                var length = rhythm[k + 1];
                var last = k == rhythm.Length - 2;
                var strong = start % (style.BeatsPerBar == 3 ? style.StepsPerBar : 8) == 0;
                if (last && (closing || bar % 4 == 3))
                {
                    // A full close lands on the root, a half close on any chord tone.
                    current = NearestChordTone(current, chord, low, high, closing);
                }
                else if (strong)
                {
                    current = NearestChordTone(current + direction * (1 + rng.Below(2)), chord, low, high, false);
                }
                else
                {
                    var roll = rng.Below(8);
                    var move = roll switch
                    {
                        < 3 => direction,
                        < 5 => -direction,
                        5 => 2 * direction,
                        6 => 0,
                        _ => -2 * direction,
                    };
                    current += move;
                    if (style.Pentatonic && Harmony.Mod7(current) is 3 or 6 && !Harmony.IsChordTone(current, chord))
                        current += move >= 0 ? 1 : -1;
                }

                if (current >= high) direction = -1;
                else if (current <= low) direction = 1;
                else if (rng.Below(5) == 0) direction = -direction;
                current = Math.Clamp(current, low, high);
                notes.Add(new TuneNote(bar, start, length, current));
            }

            if (bar == 0) firstBarNotes = notes.Count;
        }
        return notes;
    }

    private static int ShiftCost(List<TuneNote> notes, int count, int shift, int low, int high, int previous)
    {
        var overflow = 0;
        for (var i = 0; i < count; i++)
        {
            var d = notes[i].Degree + shift;
            overflow += Math.Max(0, low - d) + Math.Max(0, d - high);
        }
        return 3 * overflow + Math.Abs(notes[0].Degree + shift - previous);
    }

    private static int NearestChordTone(int target, int chord, int low, int high, bool rootOnly)
    {
        var best = low;
        var bestDistance = int.MaxValue;
        for (var d = low; d <= high; d++)
        {
            var rel = Harmony.Mod7(d - chord);
            if (rootOnly ? rel != 0 : !Harmony.IsChordTone(d, chord)) continue;
            var distance = Math.Abs(d - target);
            if (distance < bestDistance)
            {
                best = d;
                bestDistance = distance;
            }
        }
        return best;
    }
}

/// <summary>
/// Turns a track plan into samples: the progression is played several times (tune A, B, A
/// and so on) under a groove that fills in after the first pass, then one closing bar on
/// the tonic. Tracks run about 20 to 30 seconds and end quietly, since the game chains
/// them one after another.
/// </summary>
internal static class MusicRenderer
{
    private const float LongestTrack = 29f;
    private const float MasterPeak = 0.56f;
    private static readonly int[] DrivingSteps = [0, 3, 6, 8, 11, 14];

    /// <summary>How many passes of the progression a track plays, its bars, and its length in samples.</summary>
    public static (int passes, int bars, int samples) Layout(TrackPlan plan)
    {
        var style = plan.Style;
        var barsPerPass = plan.Progression.Length;
        var passes = Math.Max(1, (int)((LongestTrack - style.BarSeconds) / (barsPerPass * style.BarSeconds)));
        var bars = passes * barsPerPass;
        return (passes, bars, Synth.Samples((bars + 1) * style.BarSeconds));
    }

    public static float[] Render(TrackPlan plan)
    {
        var style = plan.Style;
        var barsPerPass = plan.Progression.Length;
        var (passes, bars, length) = Layout(plan);
        var melodic = new float[length];
        var groove = new float[length];
        var noise = new Noise(plan.Seed * 2654435761u + 1);

        var tuneA = TuneWriter.Compose(plan, plan.Seed, 0);
        var tuneB = TuneWriter.Compose(plan, plan.Seed * 747796405u + 2891336453u, 2);

        for (var pass = 0; pass < passes; pass++)
        {
            var tune = passes >= 4 ? (pass == 2 ? tuneB : tuneA) : (pass % 2 == 1 ? tuneB : tuneA);
            foreach (var note in tune)
            {
                var bar = pass * barsPerPass + note.Bar;
                var chord = plan.Progression[note.Bar];
                var midi = Harmony.Midi(TuneWriter.Tonic(plan), style.Minor, note.Degree, chord);
                var strong = note.Start % 8 == 0;
                Synth.Note(melodic, At(style, bar, note.Start), note.Length * style.StepSeconds * style.TuneGate,
                    Synth.MidiToHz(midi), style.Lead, strong ? 1f : 0.85f);
            }

            for (var b = 0; b < barsPerPass; b++)
            {
                var bar = pass * barsPerPass + b;
                var chord = plan.Progression[b];
                Accompany(melodic, plan, bar, chord);
                PlayBass(groove, plan, bar, chord);
                var fill = bar == bars - 1 ? style.Fill : null;
                PlayDrums(groove, style, style.Drums[plan.Variant % style.Drums.Length], bar, light: pass == 0 && passes > 1, fill, ref noise);
            }
        }

        Ending(melodic, groove, plan, bars, ref noise);

        Synth.Echo(melodic, style.EchoBeats * 60f / style.Bpm, style.EchoFeedback);
        Synth.MixLowPass(melodic, groove, style.MasterCutoff);
        Synth.Finish(melodic, MasterPeak, style.TargetRms, 0.005f, 0.4f);
        return melodic;
    }

    private static int At(MusicStyle style, int bar, float step) =>
        (int)Math.Round((bar * style.StepsPerBar + step) * (double)style.StepSeconds * Synth.Rate);

    /// <summary>Close-position triad near the root, dropped an octave for the upper chords so voicings stay in one place.</summary>
    private static void ChordNotes(TrackPlan plan, int chord, int register, Span<float> hz)
    {
        var baseDegree = chord >= 4 ? chord - 7 : chord;
        for (var i = 0; i < 3; i++)
            hz[i] = Synth.MidiToHz(Harmony.Midi(plan.Root + register, plan.Style.Minor, baseDegree + 2 * i, chord));
    }

    private static void Accompany(float[] buffer, TrackPlan plan, int bar, int chord)
    {
        var style = plan.Style;
        Span<float> triad = stackalloc float[3];
        if (style.Pad.Level > 0f)
        {
            ChordNotes(plan, chord, -12, triad);
            Synth.Chord(buffer, At(style, bar, 0), style.BarSeconds * 0.92f, triad, style.Pad);
        }

        ChordNotes(plan, chord, 0, triad);
        switch (style.Accompaniment)
        {
            case Accompaniment.OffbeatStabs:
                for (var beat = 0; beat < style.BeatsPerBar; beat++)
                    Synth.Chord(buffer, At(style, bar, beat * 4 + 2), style.StepSeconds * 1.4f, triad, style.Chord);
                break;
            case Accompaniment.PadAndArpeggio:
            {
                ReadOnlySpan<int> order = [0, 1, 2, 3, 2, 1, 0, 1];
                var top = triad[0] * 2f;
                for (var e = 0; e < style.StepsPerBar / 2; e++)
                {
                    var index = order[e % order.Length];
                    var hz = index == 3 ? top : triad[index];
                    Synth.Note(buffer, At(style, bar, e * 2), style.StepSeconds * 1.8f, hz, style.Chord, e == 0 ? 1f : 0.8f);
                }
                break;
            }
            case Accompaniment.DrivingStabs:
                foreach (var step in DrivingSteps)
                    Synth.Chord(buffer, At(style, bar, step), style.StepSeconds * 1.5f, triad, style.Chord, step % 8 == 0 ? 1f : 0.8f);
                break;
        }
    }

    private static float BassHz(TrackPlan plan, int chord, BassTone tone)
    {
        var bassRoot = plan.Root - 24;
        while (bassRoot < 36) bassRoot += 12;
        var rootMidi = Harmony.Midi(bassRoot, plan.Style.Minor, chord, chord);
        if (rootMidi > bassRoot + 7) rootMidi -= 12;
        var offset = tone switch
        {
            BassTone.Third => Harmony.Midi(bassRoot, plan.Style.Minor, chord + 2, chord) - Harmony.Midi(bassRoot, plan.Style.Minor, chord, chord),
            BassTone.Fifth => 7,
            BassTone.Octave => 12,
            _ => 0,
        };
        return Synth.MidiToHz(rootMidi + offset);
    }

    private static void PlayBass(float[] buffer, TrackPlan plan, int bar, int chord)
    {
        var style = plan.Style;
        var pattern = style.BassPatterns[plan.Variant % style.BassPatterns.Length];
        foreach (var step in pattern)
            Synth.Note(buffer, At(style, bar, step.Start), step.Length * style.StepSeconds * 0.85f,
                BassHz(plan, chord, step.Tone), style.Bass, step.Start % 4 == 0 ? 1f : 0.85f);
    }

    private static void PlayDrums(float[] buffer, MusicStyle style, DrumPattern pattern, int bar, bool light, string? fill, ref Noise noise)
    {
        var snare = fill ?? pattern.Snare;
        for (var s = 0; s < style.StepsPerBar; s++)
        {
            var at = At(style, bar, s);
            if (style.KickLevel > 0f && pattern.Kick[s] == 'x')
                Synth.Kick(buffer, at, style.KickLevel);
            if (!light && style.SnareLevel > 0f && snare[s] is 'x' or 'g')
                Synth.NoiseHit(buffer, at, style.SnareLevel * (snare[s] == 'g' ? 0.35f : 1f), 0.2f, 0.08f, 1200f, 8000f, ref noise, tone: 185f);
            Hat(buffer, at, style.HatLevel, pattern.Hat[s], ref noise);
        }
    }

    private static void Hat(float[] buffer, int at, float level, char kind, ref Noise noise)
    {
        switch (kind)
        {
            case 'x':
                Synth.NoiseHit(buffer, at, level, 0.06f, 0.018f, 6000f, 10000f, ref noise);
                break;
            case 'c':
                Synth.NoiseHit(buffer, at, level * 0.55f, 0.05f, 0.015f, 6000f, 10000f, ref noise);
                break;
            case 'o':
                Synth.NoiseHit(buffer, at, level, 0.22f, 0.07f, 5000f, 10000f, ref noise);
                break;
            case 's':
                // A shaker: softer attack and darker than a hat.
                Synth.NoiseHit(buffer, at, level, 0.12f, 0.04f, 3500f, 8000f, ref noise, attack: 0.012f);
                break;
        }
    }

    /// <summary>One bar on the tonic that rings out, so the hand-over to the next track is clean.</summary>
    private static void Ending(float[] melodic, float[] groove, TrackPlan plan, int bar, ref Noise noise)
    {
        var style = plan.Style;
        var at = At(style, bar, 0);
        var ring = style.BarSeconds * 0.55f;
        Span<float> triad = stackalloc float[3];
        ChordNotes(plan, 0, 0, triad);
        var chordPatch = style.Pad.Level > 0f ? style.Pad with { Attack = 0.05f } : style.Chord with { Sustain = 0.3f, Release = 0.3f };
        Synth.Chord(melodic, at, ring, triad, chordPatch);
        var home = style.TuneHigh >= 7 ? 7 : 0;
        Synth.Note(melodic, at, ring, Synth.MidiToHz(Harmony.Midi(TuneWriter.Tonic(plan), style.Minor, home, 0)), style.Lead with { Release = 0.3f });
        Synth.Note(groove, at, ring, BassHz(plan, 0, BassTone.Root), style.Bass with { Release = 0.25f });
        if (style.KickLevel > 0f)
        {
            Synth.Kick(groove, at, style.KickLevel);
            Synth.NoiseHit(groove, at, style.HatLevel * 1.2f, 0.6f, 0.2f, 4000f, 10000f, ref noise);
        }
    }
}
