namespace GetawayGrid.Game.Assets.Audio;

/// <summary>
/// The gameplay effects. They sit louder than the music (peaks 0.7 to 0.9 against its
/// 0.55) so a move or a coin is always heard over the chase; only the refusal of a closed
/// way stays soft, since a player may tap against a wall again and again.
/// </summary>
internal static class EffectBank
{
    public static float[] Create(string name) => name switch
    {
        "Move" => Move(),
        "coin" => Coin(),
        "crash" => Crash(),
        "Win" => Win(),
        "lose" => Lose(),
        "refused" => Refused(),
        _ => throw new ArgumentException($"No effect named '{name}'.", nameof(name)),
    };

    /// <summary>How long each effect lasts, known without making it (a silent run needs only this).</summary>
    private static readonly Dictionary<string, float> Seconds = new(StringComparer.Ordinal)
    {
        ["Move"] = 0.2f, ["coin"] = 0.32f, ["crash"] = 0.72f, ["Win"] = 1.55f, ["lose"] = 1.55f, ["refused"] = 0.17f,
    };

    public static int SampleCount(string name) => Seconds.TryGetValue(name, out var s)
        ? Synth.Samples(s)
        : throw new ArgumentException($"No effect named '{name}'.", nameof(name));

    private static float[] NewBuffer(string name) => new float[SampleCount(name)];

    /// <summary>
    /// Plays on every step, so it stays short and low: a rev that climbs a few semitones with
    /// a fast wobble for the cylinders, plus a small tyre tick at the front.
    /// </summary>
    private static float[] Move()
    {
        var buf = NewBuffer("Move");
        var engine = new Patch
        {
            Wave = Wave.Saw, Attack = 0.012f, Decay = 0.12f, Sustain = 0.55f, Release = 0.07f,
            CutoffStart = 1400f, CutoffEnd = 650f, CutoffDecay = 0.1f,
            VibratoDepth = 0.09f, VibratoRate = 32f, Level = 1f,
        };
        Synth.Note(buf, 0, 0.13f, 72f, engine, 1f, glideTo: 118f);
        var sub = engine with { Wave = Wave.Sine, CutoffStart = 0f, VibratoDepth = 0.05f, Level = 0.6f };
        Synth.Note(buf, 0, 0.13f, 36f, sub, 1f, glideTo: 59f);
        var noise = new Noise(0x4D6F7665);
        Synth.NoiseHit(buf, 0, 0.35f, 0.05f, 0.012f, 1800f, 7000f, ref noise);
        Synth.Finish(buf, 0.7f, 0f, 0.004f, 0.02f);
        return buf;
    }

    /// <summary>
    /// A closed way: two dull, falling knocks, muffled so they read as "no" without sounding
    /// like the engine's rev or a crash, and soft enough to bear being heard often. They sit
    /// around middle D and A rather than an octave lower: down there the ear (and a laptop's
    /// speakers) hardly hear them, and the music's bass covered them entirely.
    /// </summary>
    private static float[] Refused()
    {
        var buf = NewBuffer("refused");
        var knock = new Patch
        {
            Wave = Wave.Triangle, Attack = 0.004f, Decay = 0.05f, Sustain = 0.2f, Release = 0.03f,
            CutoffStart = 1800f, CutoffEnd = 600f, CutoffDecay = 0.04f, Level = 1f,
        };
        Synth.Note(buf, 0, 0.045f, Synth.MidiToHz(62f), knock, 1f, glideTo: Synth.MidiToHz(60f));
        Synth.Note(buf, Synth.Samples(0.075f), 0.05f, Synth.MidiToHz(57f), knock, 0.85f, glideTo: Synth.MidiToHz(55f));
        Synth.Finish(buf, 0.42f, 0f, 0.003f, 0.02f);
        return buf;
    }

    /// <summary>The classic pickup: a short B then a ringing E a fourth above.</summary>
    private static float[] Coin()
    {
        var buf = NewBuffer("coin");
        var bell = new Patch
        {
            Wave = Wave.Square, Attack = 0.003f, Decay = 0.12f, Sustain = 0.25f, Release = 0.05f,
            CutoffStart = 7000f, CutoffEnd = 3500f, CutoffDecay = 0.1f, Level = 0.55f,
        };
        var shine = bell with { Wave = Wave.Sine, CutoffStart = 0f, Level = 0.5f };
        Synth.Note(buf, 0, 0.06f, 987.77f, bell);
        Synth.Note(buf, 0, 0.06f, 987.77f, shine);
        var second = Synth.Samples(0.07f);
        var ring = bell with { Decay = 0.1f, Sustain = 0f, Release = 0.04f };
        Synth.Note(buf, second, 0.2f, 1318.51f, ring);
        Synth.Note(buf, second, 0.2f, 1318.51f, shine with { Decay = 0.15f, Sustain = 0f, Release = 0.04f });
        Synth.Note(buf, second, 0.2f, 2637.02f, shine with { Decay = 0.06f, Sustain = 0f, Release = 0.04f, Level = 0.15f });
        Synth.Finish(buf, 0.75f, 0f, 0.002f, 0.02f);
        return buf;
    }

    /// <summary>
    /// Body thump, a burst of noise that darkens as it dies, a metallic clang from a few
    /// inharmonic partials, and a second smaller burst for the debris settling.
    /// </summary>
    private static float[] Crash()
    {
        var buf = NewBuffer("crash");
        var noise = new Noise(0x43726173);
        Synth.Kick(buf, 0, 1.0f, 0.45f, 120f, 34f);

        var burst = new float[buf.Length];
        Synth.NoiseHit(burst, 0, 1.1f, 0.7f, 0.22f, 150f, 9000f, ref noise, attack: 0.002f);
        // Sweep the burst's brightness down so the impact reads as heavy rather than hissy.
        var cutoff = 9000f;
        var cutMul = MathF.Exp(-1f / (0.18f * Synth.Rate));
        float y1 = 0f, y2 = 0f;
        for (var i = 0; i < burst.Length; i++)
        {
            var a = Synth.LowPassCoefficient(300f + cutoff);
            cutoff *= cutMul;
            y1 += a * (burst[i] - y1);
            y2 += a * (y1 - y2);
            buf[i] += y2;
        }

        var clang = new Patch { Wave = Wave.Sine, Attack = 0.002f, Decay = 0.09f, Sustain = 0f, Release = 0.05f, Level = 0.18f };
        foreach (var partial in new[] { 431f, 1043f, 1627f, 2389f })
            Synth.Note(buf, 0, 0.18f, partial, clang);

        var debris = Synth.Samples(0.2f);
        Synth.NoiseHit(buf, debris, 0.25f, 0.25f, 0.05f, 2500f, 8000f, ref noise);
        Synth.NoiseHit(buf, debris + Synth.Samples(0.11f), 0.15f, 0.2f, 0.04f, 3000f, 9000f, ref noise);
        var tinkle = new Patch { Wave = Wave.Triangle, Attack = 0.002f, Decay = 0.05f, Sustain = 0f, Release = 0.04f, Level = 0.08f };
        Synth.Note(buf, Synth.Samples(0.38f), 0.06f, 2793f, tinkle);
        Synth.Note(buf, Synth.Samples(0.47f), 0.06f, 3520f, tinkle with { Level = 0.05f });
        Synth.Finish(buf, 0.9f, 0f, 0.003f, 0.08f);
        return buf;
    }

    /// <summary>A brassy arpeggio up the C major chord that lands on the full chord with a shimmer.</summary>
    private static float[] Win()
    {
        var buf = NewBuffer("Win");
        var brass = new Patch
        {
            Wave = Wave.Saw, Attack = 0.01f, Decay = 0.15f, Sustain = 0.6f, Release = 0.12f,
            CutoffStart = 5000f, CutoffEnd = 2200f, CutoffDecay = 0.15f, Detune = 1.004f, Level = 0.5f,
        };
        float[] climb = [60f, 64f, 67f, 72f];
        var stepN = Synth.Samples(0.11f);
        for (var i = 0; i < climb.Length; i++)
            Synth.Note(buf, i * stepN, 0.1f, Synth.MidiToHz(climb[i]), brass);

        var landing = Synth.Samples(0.48f);
        var held = brass with { Decay = 0.4f, Sustain = 0.55f, Release = 0.35f, VibratoDepth = 0.004f, VibratoRate = 5.5f, VibratoDelay = 0.2f };
        foreach (var note in new[] { 60f, 64f, 67f, 72f })
            Synth.Note(buf, landing, 0.7f, Synth.MidiToHz(note), held, 0.75f);
        Synth.Note(buf, landing, 0.7f, Synth.MidiToHz(48f), held with { Wave = Wave.Triangle, CutoffStart = 0f, Detune = 0f }, 0.9f);

        var sparkle = new Patch { Wave = Wave.Triangle, Attack = 0.003f, Decay = 0.08f, Sustain = 0f, Release = 0.05f, Level = 0.3f };
        float[] twinkle = [84f, 88f, 91f, 96f, 91f, 96f];
        for (var i = 0; i < twinkle.Length; i++)
            Synth.Note(buf, landing + Synth.Samples(0.06f + i * 0.07f), 0.06f, Synth.MidiToHz(twinkle[i]), sparkle);

        Synth.Finish(buf, 0.8f, 0f, 0.003f, 0.1f);
        return buf;
    }

    /// <summary>Three sagging steps down a semitone each, then a long note that wobbles and sinks.</summary>
    private static float[] Lose()
    {
        var buf = NewBuffer("lose");
        var horn = new Patch
        {
            Wave = Wave.Saw, Attack = 0.02f, Decay = 0.2f, Sustain = 0.7f, Release = 0.08f,
            CutoffStart = 2200f, CutoffEnd = 700f, CutoffDecay = 0.18f, Detune = 1.003f, Level = 0.6f,
        };
        float[] steps = [67f, 66f, 65f];
        for (var i = 0; i < steps.Length; i++)
        {
            var hz = Synth.MidiToHz(steps[i]);
            Synth.Note(buf, Synth.Samples(i * 0.28f), 0.2f, hz, horn, 1f, glideTo: hz * 0.985f);
        }

        var last = Synth.Samples(0.84f);
        var sag = horn with { Decay = 0.4f, Sustain = 0.6f, Release = 0.22f, CutoffDecay = 0.35f, VibratoDepth = 0.012f, VibratoRate = 6f, VibratoDelay = 0.1f };
        var e4 = Synth.MidiToHz(64f);
        Synth.Note(buf, last, 0.45f, e4, sag, 1f, glideTo: e4 * 0.94f);
        Synth.Note(buf, last, 0.45f, e4 / 2f, sag with { Wave = Wave.Triangle, CutoffStart = 0f, Detune = 0f, Level = 0.5f }, 1f, glideTo: e4 * 0.47f);
        Synth.Finish(buf, 0.8f, 0f, 0.003f, 0.08f);
        return buf;
    }
}
