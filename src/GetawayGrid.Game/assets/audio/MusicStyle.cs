namespace GetawayGrid.Game.Assets.Audio;

/// <summary>How a group's harmony is played under the tune.</summary>
internal enum Accompaniment
{
    /// <summary>Short chords on the off-beats, answering an oom-pah bass.</summary>
    OffbeatStabs,

    /// <summary>A held pad with a plucked arpeggio rolling over it.</summary>
    PadAndArpeggio,

    /// <summary>A dark held pad, nothing rhythmic on top.</summary>
    Pad,

    /// <summary>Chords hammered in a 3-3-2 pattern.</summary>
    DrivingStabs,
}

/// <summary>A bass note within a bar: start and length in sixteenths, and which chord tone.</summary>
internal readonly record struct BassStep(int Start, int Length, BassTone Tone);

internal enum BassTone
{
    Root,
    Third,
    Fifth,
    Octave,
}

/// <summary>Drum lines for one bar, one character per sixteenth ('.' is a rest).</summary>
internal sealed record DrumPattern(string Kick, string Snare, string Hat);

/// <summary>
/// The character shared by the three tracks of a music group: tempo, metre, mode, the
/// instruments and the rhythmic vocabulary the tune generator may draw from.
/// </summary>
internal sealed class MusicStyle
{
    public required float Bpm { get; init; }
    public required int BeatsPerBar { get; init; }
    public required bool Minor { get; init; }

    /// <summary>Keeps the tune on the five-note scale, which is what makes the village sound rustic.</summary>
    public bool Pentatonic { get; init; }

    /// <summary>Bar rhythms for the tune, as (start, length) pairs in sixteenths.</summary>
    public required int[][] TuneRhythms { get; init; }

    /// <summary>Rhythm of the bar that closes a phrase: fewer, longer notes.</summary>
    public required int[] CadenceRhythm { get; init; }

    /// <summary>Tune range in scale degrees around the tonic an octave above the track's root.</summary>
    public required int TuneLow { get; init; }

    public required int TuneHigh { get; init; }

    /// <summary>Share of each written note that sounds; lower is bouncier.</summary>
    public required float TuneGate { get; init; }

    public required Patch Lead { get; init; }
    public required Accompaniment Accompaniment { get; init; }
    public required Patch Chord { get; init; }
    public Patch Pad { get; init; }
    public required Patch Bass { get; init; }
    public required BassStep[][] BassPatterns { get; init; }

    /// <summary>Drum variants; the first pass of a track drops the snare so the groove builds.</summary>
    public required DrumPattern[] Drums { get; init; }

    /// <summary>Snare line for the last bar before the ending; null for no fill.</summary>
    public string? Fill { get; init; }

    public float KickLevel { get; init; } = 0.9f;
    public float SnareLevel { get; init; } = 0.4f;
    public float HatLevel { get; init; } = 0.12f;

    public required float MasterCutoff { get; init; }

    /// <summary>Echo delay in beats and its feedback; the echo only touches the melodic instruments.</summary>
    public required float EchoBeats { get; init; }

    public required float EchoFeedback { get; init; }

    /// <summary>Loudness aimed at before the peak limit; busy styles land lower so they do not tire.</summary>
    public required float TargetRms { get; init; }

    public int StepsPerBar => BeatsPerBar * 4;
    public float StepSeconds => 15f / Bpm;
    public float BarSeconds => StepsPerBar * StepSeconds;
}

/// <summary>One track: a style, a key, a chord progression (scale degrees, one chord a bar) and a seed for the tune.</summary>
internal sealed record TrackPlan(string Name, MusicStyle Style, int Root, int[] Progression, int Variant, uint Seed);
