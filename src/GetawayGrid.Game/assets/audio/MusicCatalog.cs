/*
 * Supplies the data that MusicRenderer and TuneWriter turn into samples; nothing here makes sound
 * itself. A plan in the track table ties a shared style to a root note, a chord progression, a
 * variant and a seed. The renderer picks bass and drum patterns by variant modulo the pattern
 * count, while the seed drives the generated tunes and the noise. Static initializers run in
 * textual order, so the styles must stay above the table, or its plans would capture null styles.
 */
namespace GetawayGrid.Game.Assets.Audio;

/// <summary>
/// The five music groups and their fifteen tracks. Intensity rises along the level map:
/// a bright school tune for the menus, a slow waltz for the village, pop for the suburb,
/// a tense minor ostinato for the town and a full-tilt chase for the city.
/// </summary>
internal static class MusicCatalog
{
    /// <summary>
    /// Start and length count in sixteenths from the bar line. PlayBass holds a step for 85 percent
    /// of its length and plays it at full level only when its start is a multiple of 4. B(6, 2, O)
    /// thus enters on the seventh sixteenth, lasts 1.7 steps and sounds at 0.85.
    /// </summary>
    private static BassStep B(int start, int length, BassTone tone) => new(start, length, tone);

    /// <summary>
    /// The chord's own root, which BassHz drops an octave when it lies more than 7 semitones above
    /// the bass tonic. With plan root 60 the bass tonic is 36: chord 4 stays at 43, but chord 5
    /// would be 45 and becomes 33.
    /// </summary>
    private const BassTone R = BassTone.Root;
    /// <summary>
    /// Read from the scale, so it follows the chord's quality: in a major key it is 4 semitones
    /// over chord 0 and 3 over chord 5 (12 - 9).
    /// </summary>
    private const BassTone T = BassTone.Third;
    /// <summary>
    /// A fixed 7 semitones, not read from the scale. That agrees with every progression in the
    /// table, because none uses the triads with a diminished fifth: chord 6 in major or chord 1 in
    /// minor. Check this before adding such a chord.
    /// </summary>
    private const BassTone F = BassTone.Fifth;
    /// <summary>
    /// Twelve semitones above the root after its octave drop, so over a root moved down to 33 it
    /// sounds at 45.
    /// </summary>
    private const BassTone O = BassTone.Octave;

    /// <summary>
    /// Rhythms are flat start and length pairs in sixteenths, so each array needs an even count.
    /// Compose also needs at least two tune rhythms, since it draws the second bar's from those
    /// other than the first. A bar lasts about 2.18 seconds here, so Layout fits three passes (26.8
    /// / 8.7, rounded down), heard as tune A, B, A, and the closing bar brings the track to about
    /// 28 seconds.
    /// </summary>
    private static readonly MusicStyle School = new()
    {
        Bpm = 110f, BeatsPerBar = 4, Minor = false,
        TuneRhythms =
        [
            [0, 2, 2, 2, 4, 2, 6, 2, 8, 4, 12, 4],
            [0, 3, 3, 1, 4, 4, 8, 3, 11, 1, 12, 4],
            [0, 2, 2, 2, 4, 2, 6, 2, 8, 2, 10, 2, 12, 4],
            [0, 4, 4, 3, 7, 1, 8, 4, 12, 2, 14, 2],
        ],
        CadenceRhythm = [0, 4, 4, 4, 8, 8],
        TuneLow = 0, TuneHigh = 9, TuneGate = 0.7f,
        Lead = new Patch
        {
            Wave = Wave.Square, Attack = 0.005f, Decay = 0.12f, Sustain = 0.45f, Release = 0.06f,
            CutoffStart = 4200f, CutoffEnd = 2400f, CutoffDecay = 0.2f, Level = 0.3f,
        },
        Accompaniment = Accompaniment.OffbeatStabs,
        Chord = new Patch { Wave = Wave.Triangle, Attack = 0.004f, Decay = 0.1f, Sustain = 0.3f, Release = 0.05f, Level = 0.13f },
        Bass = new Patch { Wave = Wave.Triangle, Attack = 0.005f, Decay = 0.15f, Sustain = 0.6f, Release = 0.05f, Level = 0.42f },
        BassPatterns =
        [
            [B(0, 3, R), B(4, 3, F), B(8, 3, R), B(12, 3, F)],
            [B(0, 3, R), B(4, 2, F), B(6, 2, O), B(8, 3, R), B(12, 2, F), B(14, 2, T)],
        ],
        Drums =
        [
            new("x.......x.......", "....x.......x...", "x.x.x.x.x.x.x.x."),
            new("x.....x.x.......", "....x.......x...", "..x...x...x...x."),
        ],
        SnareLevel = 0.3f, HatLevel = 0.1f, KickLevel = 0.75f,
        MasterCutoff = 7000f, EchoBeats = 0.75f, EchoFeedback = 0.2f, TargetRms = 0.09f,
    };

    /// <summary>
    /// Three beats make a bar of 12 sixteenths, so drum strings have 12 characters and only step 0
    /// counts as a strong beat when the tune is composed. Pentatonic pushes a weak-beat note off
    /// degrees 3 and 6 unless the chord contains it: stepping up from 2 to 3 over chord 0 lands on
    /// 4. Both variants share the one drum pattern but differ in bass. Zero kick level also
    /// silences the cymbal-like hit in the closing bar.
    /// </summary>
    private static readonly MusicStyle Village = new()
    {
        Bpm = 84f, BeatsPerBar = 3, Minor = false, Pentatonic = true,
        TuneRhythms =
        [
            [0, 6, 6, 2, 8, 4],
            [0, 4, 4, 4, 8, 4],
            [0, 8, 8, 2, 10, 2],
            [0, 4, 4, 2, 6, 2, 8, 4],
        ],
        CadenceRhythm = [0, 12],
        TuneLow = 0, TuneHigh = 8, TuneGate = 0.92f,
        Lead = new Patch
        {
            Wave = Wave.Triangle, Attack = 0.05f, Decay = 0.3f, Sustain = 0.7f, Release = 0.25f,
            CutoffStart = 3000f, VibratoDepth = 0.004f, VibratoRate = 5f, VibratoDelay = 0.2f, Level = 0.32f,
        },
        Accompaniment = Accompaniment.PadAndArpeggio,
        Chord = new Patch
        {
            Wave = Wave.Saw, Attack = 0.003f, Decay = 0.25f, Sustain = 0f, Release = 0.1f,
            CutoffStart = 3000f, CutoffEnd = 400f, CutoffDecay = 0.12f, Level = 0.13f,
        },
        Pad = new Patch
        {
            Wave = Wave.Saw, Attack = 0.5f, Decay = 1f, Sustain = 0.8f, Release = 0.6f,
            CutoffStart = 900f, Detune = 1.005f, Level = 0.09f,
        },
        Bass = new Patch { Wave = Wave.Sine, Attack = 0.02f, Decay = 0.5f, Sustain = 0.7f, Release = 0.2f, Level = 0.3f },
        BassPatterns =
        [
            [B(0, 11, R)],
            [B(0, 8, R), B(8, 4, F)],
        ],
        Drums = [new("............", "............", "....s...s...")],
        KickLevel = 0f, SnareLevel = 0f, HatLevel = 0.07f,
        MasterCutoff = 4500f, EchoBeats = 0.5f, EchoFeedback = 0.35f, TargetRms = 0.08f,
    };

    /// <summary>
    /// Fill replaces the snare line in the last bar before the ending, while kick and hat carry on;
    /// like the other drum strings it must cover all 16 steps. A 'g' is a snare at 35 percent, here
    /// 0.4 * 0.35 = 0.14. The first pass leaves the snare out altogether, so the groove grows on
    /// the second. The second rhythm starts at step 2, leaving the downbeat empty.
    /// </summary>
    private static readonly MusicStyle Suburb = new()
    {
        Bpm = 120f, BeatsPerBar = 4, Minor = false,
        TuneRhythms =
        [
            [0, 3, 3, 3, 6, 2, 8, 2, 10, 2, 12, 4],
            [2, 2, 4, 2, 6, 4, 10, 2, 12, 2, 14, 2],
            [0, 2, 2, 2, 4, 3, 7, 3, 10, 6],
            [0, 2, 3, 3, 6, 2, 8, 4, 12, 2, 14, 2],
        ],
        CadenceRhythm = [0, 6, 6, 2, 8, 8],
        TuneLow = 0, TuneHigh = 9, TuneGate = 0.85f,
        Lead = new Patch
        {
            Wave = Wave.Saw, Attack = 0.005f, Decay = 0.2f, Sustain = 0.6f, Release = 0.1f,
            CutoffStart = 3500f, CutoffEnd = 1600f, CutoffDecay = 0.25f, Detune = 1.006f, Level = 0.6f,
        },
        Accompaniment = Accompaniment.OffbeatStabs,
        Chord = new Patch
        {
            Wave = Wave.Saw, Attack = 0.002f, Decay = 0.15f, Sustain = 0f, Release = 0.06f,
            CutoffStart = 2500f, CutoffEnd = 500f, CutoffDecay = 0.08f, Level = 0.16f,
        },
        Bass = new Patch
        {
            Wave = Wave.Saw, Attack = 0.003f, Decay = 0.12f, Sustain = 0.5f, Release = 0.04f,
            CutoffStart = 700f, CutoffEnd = 300f, CutoffDecay = 0.1f, Level = 0.5f,
        },
        BassPatterns =
        [
            [B(0, 2, R), B(2, 2, O), B(4, 2, R), B(6, 2, O), B(8, 2, R), B(10, 2, O), B(12, 2, R), B(14, 2, O)],
            [B(0, 3, R), B(3, 3, R), B(6, 2, F), B(8, 3, R), B(11, 3, R), B(14, 2, O)],
        ],
        Drums =
        [
            new("x...x...x...x...", "....x.......x...", "x.o.x.o.x.o.x.o."),
            new("x.....x.x...x...", "....x.......x..g", "c.o.c.o.c.o.c.o."),
        ],
        Fill = "....x.......x.xx",
        SnareLevel = 0.4f, HatLevel = 0.12f, KickLevel = 0.7f,
        MasterCutoff = 8000f, EchoBeats = 0.75f, EchoFeedback = 0.25f, TargetRms = 0.1f,
    };

    /// <summary>
    /// Chord can stay a blank patch because this accompaniment plays just the pad, and the ending
    /// also takes the pad whenever its level is above zero. In minor, degree 6 is raised over chord
    /// 4: with root 57 the tune's tonic is 69, and that note becomes 80 instead of 79. TuneLow of
    /// -2 lets tune A dip 4 semitones below the tonic. TuneHigh must stay at 7 or more for the
    /// final note to be the upper tonic.
    /// </summary>
    private static readonly MusicStyle Town = new()
    {
        Bpm = 130f, BeatsPerBar = 4, Minor = true,
        TuneRhythms =
        [
            [0, 6, 6, 2, 8, 6, 14, 2],
            [0, 2, 2, 2, 4, 2, 6, 2, 8, 8],
            [0, 3, 3, 3, 6, 10],
            [0, 4, 6, 2, 8, 4, 12, 4],
        ],
        CadenceRhythm = [0, 4, 4, 4, 8, 8],
        TuneLow = -2, TuneHigh = 7, TuneGate = 0.9f,
        Lead = new Patch
        {
            Wave = Wave.Pulse, Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Release = 0.1f,
            CutoffStart = 3000f, CutoffEnd = 1500f, CutoffDecay = 0.3f,
            VibratoDepth = 0.003f, VibratoRate = 5.5f, VibratoDelay = 0.25f, Level = 0.32f,
        },
        Accompaniment = Accompaniment.Pad,
        Chord = new Patch(),
        Pad = new Patch
        {
            Wave = Wave.Saw, Attack = 0.3f, Decay = 1f, Sustain = 0.7f, Release = 0.4f,
            CutoffStart = 1100f, Detune = 1.007f, Level = 0.12f,
        },
        Bass = new Patch
        {
            Wave = Wave.Saw, Attack = 0.003f, Decay = 0.1f, Sustain = 0.4f, Release = 0.03f,
            CutoffStart = 900f, CutoffEnd = 350f, CutoffDecay = 0.08f, Level = 0.55f,
        },
        BassPatterns =
        [
            [B(0, 2, R), B(2, 2, R), B(4, 2, O), B(6, 2, R), B(8, 2, F), B(10, 2, R), B(12, 2, O), B(14, 2, R)],
            [B(0, 2, R), B(2, 1, R), B(3, 1, R), B(4, 2, O), B(6, 2, R), B(8, 2, F), B(10, 1, R), B(11, 1, R), B(12, 2, O), B(14, 2, F)],
        ],
        Drums =
        [
            new("x.....x...x.....", "....x.......x...", "x.c.x.c.x.c.x.c."),
            new("x.....x.x.....x.", "....x.......x...", "xcxcxcxcxcxcxcxc"),
        ],
        Fill = "....x.......xgxx",
        SnareLevel = 0.42f, HatLevel = 0.11f, KickLevel = 0.75f,
        MasterCutoff = 6000f, EchoBeats = 0.75f, EchoFeedback = 0.22f, TargetRms = 0.1f,
    };

    /// <summary>
    /// The only style quick enough for four passes: a bar lasts 1.6 seconds, and 27.4 / 6.4 rounds
    /// down to 4. Render then orders the tunes A, A, B, A instead of alternating them, and the
    /// track runs 17 bars, or 27.2 seconds. A 4/4 style with four-bar progressions crosses that
    /// threshold at about 141 BPM, so slowing this one below it would drop a pass and change the
    /// tune order.
    /// </summary>
    private static readonly MusicStyle City = new()
    {
        Bpm = 150f, BeatsPerBar = 4, Minor = true,
        TuneRhythms =
        [
            [0, 2, 2, 2, 4, 2, 6, 2, 8, 2, 10, 2, 12, 2, 14, 2],
            [0, 3, 3, 3, 6, 2, 8, 3, 11, 3, 14, 2],
            [0, 4, 4, 2, 6, 2, 8, 4, 12, 4],
            [0, 2, 2, 2, 4, 4, 8, 2, 10, 2, 12, 4],
        ],
        CadenceRhythm = [0, 8, 8, 8],
        TuneLow = 0, TuneHigh = 9, TuneGate = 0.8f,
        Lead = new Patch
        {
            Wave = Wave.Square, Attack = 0.004f, Decay = 0.15f, Sustain = 0.6f, Release = 0.07f,
            CutoffStart = 4500f, CutoffEnd = 2200f, CutoffDecay = 0.2f, Detune = 1.005f, Level = 0.38f,
        },
        Accompaniment = Accompaniment.DrivingStabs,
        Chord = new Patch
        {
            Wave = Wave.Saw, Attack = 0.003f, Decay = 0.15f, Sustain = 0.2f, Release = 0.05f,
            CutoffStart = 3000f, CutoffEnd = 800f, CutoffDecay = 0.1f, Detune = 1.006f, Level = 0.12f,
        },
        Bass = new Patch
        {
            Wave = Wave.Saw, Attack = 0.003f, Decay = 0.08f, Sustain = 0.5f, Release = 0.03f,
            CutoffStart = 1200f, CutoffEnd = 400f, CutoffDecay = 0.06f, Level = 0.55f,
        },
        BassPatterns =
        [
            [B(0, 2, R), B(2, 2, R), B(4, 2, R), B(6, 2, R), B(8, 2, R), B(10, 2, R), B(12, 2, O), B(14, 2, F)],
            [B(0, 1, R), B(1, 1, R), B(2, 2, R), B(4, 1, R), B(5, 1, R), B(6, 2, O), B(8, 1, R), B(9, 1, R), B(10, 2, R), B(12, 1, R), B(13, 1, R), B(14, 2, F)],
        ],
        Drums =
        [
            new("x...x...x...x...", "....x.......x...", "xcxcxcxcxcxcxcxc"),
            new("x..x..x.x...x.x.", "....x.......x...", "xcxoxcxcxcxoxcxc"),
        ],
        Fill = "....x...x.x.xxxx",
        SnareLevel = 0.45f, HatLevel = 0.14f, KickLevel = 0.7f,
        MasterCutoff = 9000f, EchoBeats = 0.5f, EchoFeedback = 0.2f, TargetRms = 0.11f,
    };

    /// <summary>Track plans by name. Roots are MIDI notes of the accompaniment register; progressions use 0 for the tonic chord.</summary>
    public static readonly IReadOnlyDictionary<string, TrackPlan> Tracks = new Dictionary<string, TrackPlan>(StringComparer.Ordinal)
    {
        // C major I-vi-IV-V, F major I-IV-I-V, G major I-iii-IV-V.
        ["0-1"] = new("0-1", School, 60, [0, 5, 3, 4], 0, 0x0101),
        ["0-2"] = new("0-2", School, 65, [0, 3, 0, 4], 1, 0x0102),
        ["0-3"] = new("0-3", School, 55, [0, 2, 3, 4], 0, 0x0103),
        // G major, D major, F major: slow changes, plagal and gentle.
        ["1-1"] = new("1-1", Village, 55, [0, 3, 0, 4], 0, 0x0201),
        ["1-2"] = new("1-2", Village, 62, [0, 5, 1, 4], 1, 0x0202),
        ["1-3"] = new("1-3", Village, 53, [0, 4, 3, 0], 0, 0x0203),
        // D major I-V-vi-IV, Bb major vi-IV-I-V, E major I-IV-vi-V.
        ["2-1"] = new("2-1", Suburb, 62, [0, 4, 5, 3], 0, 0x0301),
        ["2-2"] = new("2-2", Suburb, 58, [5, 3, 0, 4], 1, 0x0302),
        ["2-3"] = new("2-3", Suburb, 64, [0, 3, 5, 4], 0, 0x0303),
        // A minor i-iv-V-i, D minor i-VI-iv-V, E minor i-VII-VI-V.
        ["3-1"] = new("3-1", Town, 57, [0, 3, 4, 0], 0, 0x0401),
        ["3-2"] = new("3-2", Town, 62, [0, 5, 3, 4], 1, 0x0402),
        ["3-3"] = new("3-3", Town, 64, [0, 6, 5, 4], 0, 0x0403),
        // C minor i-i-VI-VII, F# minor i-VI-III-VII, G minor i-iv-VI-V.
        ["4-1"] = new("4-1", City, 60, [0, 0, 5, 6], 0, 0x0501),
        ["4-2"] = new("4-2", City, 54, [0, 5, 2, 6], 1, 0x0502),
        ["4-3"] = new("4-3", City, 55, [0, 3, 5, 4], 0, 0x0503),
    };
}
