using System.Runtime.CompilerServices;

namespace GetawayGrid.Game.Assets.Audio;

/// <summary>Oscillator shapes. Square and saw are band-limited at the edges so high notes do not fizz.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Pulse,
    Saw,
}

/// <summary>
/// One instrument: oscillator, envelope, optional two-pole low-pass with its own decaying
/// cutoff, vibrato and an optional detuned second oscillator. Times are in seconds.
/// </summary>
internal readonly record struct Patch
{
    public Wave Wave { get; init; }
    public float Attack { get; init; }
    public float Decay { get; init; }
    public float Sustain { get; init; }
    public float Release { get; init; }

    /// <summary>Cutoff at the note's start in Hz; 0 leaves the oscillator unfiltered.</summary>
    public float CutoffStart { get; init; }

    public float CutoffEnd { get; init; }
    public float CutoffDecay { get; init; }

    /// <summary>Vibrato depth as a fraction of the frequency.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; }
    public float VibratoDelay { get; init; }

    /// <summary>Frequency ratio of a second oscillator mixed in at equal level; 0 for none.</summary>
    public float Detune { get; init; }

    public float Level { get; init; }
}

/// <summary>Small deterministic noise source; the clips must come out the same on every run.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform float in [-1, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>Integer in [0, n).</summary>
    public int Below(int n)
    {
        Next();
        return (int)(_state % (uint)n);
    }
}

/// <summary>
/// Sample-level building blocks shared by the effects and the music. Everything adds into
/// caller-owned buffers so rendering a whole track allocates only its buses.
/// </summary>
internal static class Synth
{
    public const float Rate = SoundSynth.SampleRate;
    private const float TwoPi = MathF.PI * 2f;

    private const int TableBits = 11;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
            table[i] = MathF.Sin(TwoPi * i / TableSize);
        return table;
    }

    /// <summary>Sine of a phase given in turns, [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float phase)
    {
        var pos = phase * TableSize;
        var i = (int)pos;
        var frac = pos - i;
        i &= TableSize - 1;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Coefficient of a one-pole low-pass for the cutoff; cheap enough to recompute per sample.</summary>
    public static float LowPassCoefficient(float cutoff)
    {
        var w = TwoPi * cutoff / Rate;
        return w / (1f + w);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>
    /// Adds one note. The note lasts <paramref name="gate"/> seconds plus the patch's release,
    /// and the release always ends on exactly zero so notes never click. A non-zero
    /// <paramref name="glideTo"/> slides the pitch exponentially over the gate.
    /// </summary>
    public static void Note(float[] buffer, int start, float gate, float freq, in Patch patch, float velocity = 1f, float glideTo = 0f)
    {
        if (start >= buffer.Length || freq <= 0f) return;
        // One specialised loop per shape: notes are the bulk of the rendering time.
        switch (patch.Wave)
        {
            case Wave.Sine: Render<SineWave>(buffer, start, gate, freq, patch, velocity, glideTo); break;
            case Wave.Triangle: Render<TriangleWave>(buffer, start, gate, freq, patch, velocity, glideTo); break;
            case Wave.Square: Render<SquareWave>(buffer, start, gate, freq, patch, velocity, glideTo); break;
            case Wave.Pulse: Render<PulseWave>(buffer, start, gate, freq, patch, velocity, glideTo); break;
            default: Render<SawWave>(buffer, start, gate, freq, patch, velocity, glideTo); break;
        }
    }

    private static void Render<TWave>(float[] buffer, int start, float gate, float freq, in Patch patch, float velocity, float glideTo)
        where TWave : struct, IWave
    {
        var gateN = Math.Max(1, Samples(gate));
        var attackN = Math.Max(1, Samples(patch.Attack));
        var releaseN = Math.Max(1, Samples(patch.Release));
        var total = Math.Min(gateN + releaseN, buffer.Length - start);

        var decayMul = patch.Decay > 0f ? MathF.Exp(-1f / (patch.Decay * Rate)) : 0f;
        var sustain = patch.Sustain;
        var decayPart = 1f;

        var inc = freq / Rate;
        var glideMul = glideTo > 0f ? MathF.Pow(glideTo / freq, 1f / gateN) : 1f;

        var filtered = patch.CutoffStart > 0f;
        var cutEnd = patch.CutoffEnd > 0f ? patch.CutoffEnd : patch.CutoffStart;
        var cutDiff = patch.CutoffStart - cutEnd;
        var cutMul = patch.CutoffDecay > 0f ? MathF.Exp(-1f / (patch.CutoffDecay * Rate)) : 1f;
        var cutMul16 = MathF.Pow(cutMul, 16f);
        float y1 = 0f, y2 = 0f, a = 0f, keep = 1f;

        var vibInc = patch.VibratoRate / Rate;
        var vibDelayN = Samples(patch.VibratoDelay);
        var vibRampN = Math.Max(1, Samples(0.15f));
        var vibPhase = 0f;

        var detuned = patch.Detune > 0f;
        float phase = 0f, phase2 = 0.31f;
        var gain = patch.Level * velocity * (detuned ? 0.5f : 1f);

        var vibDepth = patch.VibratoDepth;
        var detune = patch.Detune;
        var attackStep = 1f / attackN;
        var vibRampStep = 1f / vibRampN;
        var vibAmount = 0f;
        var env = 0f;
        var releaseStep = 0f;
        var output = buffer.AsSpan(start, total);
        for (var i = 0; i < output.Length; i++)
        {
            if (i < attackN)
            {
                env += attackStep;
            }
            else if (i < gateN)
            {
                env = sustain + (1f - sustain) * decayPart;
                decayPart *= decayMul;
            }
            else
            {
                if (i == gateN) releaseStep = env / releaseN;
                env = MathF.Max(0f, env - releaseStep);
            }

            var step = inc;
            if (vibInc > 0f && i > vibDelayN)
            {
                if (vibAmount < vibDepth) vibAmount = MathF.Min(vibDepth, vibAmount + vibDepth * vibRampStep);
                step *= 1f + vibAmount * Sin(vibPhase);
                vibPhase += vibInc;
                if (vibPhase >= 1f) vibPhase -= 1f;
            }

            var v = TWave.At(phase, step);
            phase += step;
            if (phase >= 1f) phase -= 1f;
            if (detuned)
            {
                var step2 = step * detune;
                v += TWave.At(phase2, step2);
                phase2 += step2;
                if (phase2 >= 1f) phase2 -= 1f;
            }

            if (filtered)
            {
                // The cutoff moves slowly next to the audio, so refreshing it every 16 samples is inaudible and much cheaper.
                if ((i & 15) == 0)
                {
                    a = LowPassCoefficient(cutEnd + cutDiff);
                    keep = 1f - a;
                    cutDiff *= cutMul16;
                }
                // Written as fused multiply-adds: the filter's feedback chain is what bounds the loop's speed.
                y1 = MathF.FusedMultiplyAdd(keep, y1, a * v);
                y2 = MathF.FusedMultiplyAdd(keep, y2, a * y1);
                v = y2;
            }

            output[i] += v * env * gain;
            if (i < gateN) inc *= glideMul;
        }
    }

    /// <summary>Pitched-down sine thump with a linear tail so it ends silent.</summary>
    public static void Kick(float[] buffer, int start, float gain, float length = 0.32f, float top = 150f, float bottom = 46f)
    {
        var n = Math.Min(Samples(length), buffer.Length - start);
        var sweep = MathF.Exp(-1f / (0.035f * Rate));
        var body = MathF.Exp(-1f / (0.13f * Rate));
        var attackN = Samples(0.002f);
        float phase = 0f, pitch = top - bottom, amp = 1f;
        for (var i = 0; i < n; i++)
        {
            var a = amp * (1f - (float)i / n);
            if (i < attackN) a *= (float)i / attackN;
            buffer[start + i] += Sin(phase) * a * gain;
            phase += (bottom + pitch) / Rate;
            if (phase >= 1f) phase -= 1f;
            pitch *= sweep;
            amp *= body;
        }
    }

    /// <summary>
    /// Filtered noise burst: snares, hats and shakers differ only in where the noise is
    /// filtered and how fast it dies. <paramref name="tone"/> adds a short pitched body (Hz, 0 for none).
    /// </summary>
    public static void NoiseHit(float[] buffer, int start, float gain, float length, float decay, float lowCut, float highCut, ref Noise noise, float tone = 0f, float attack = 0.001f)
    {
        var n = Math.Min(Samples(length), buffer.Length - start);
        var decayMul = MathF.Exp(-1f / (decay * Rate));
        var toneMul = MathF.Exp(-1f / (0.045f * Rate));
        var hp = LowPassCoefficient(lowCut);
        var lp = LowPassCoefficient(highCut);
        var attackN = Math.Max(1, Samples(attack));
        float low = 0f, out1 = 0f, amp = 1f, toneAmp = 1f, phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var x = noise.Next();
            low = MathF.FusedMultiplyAdd(1f - hp, low, hp * x);
            out1 = MathF.FusedMultiplyAdd(1f - lp, out1, lp * (x - low));
            var v = out1;
            if (tone > 0f)
            {
                v = v * 0.7f + Sin(phase) * toneAmp * 0.6f;
                phase += tone / Rate;
                if (phase >= 1f) phase -= 1f;
                toneAmp *= toneMul;
            }
            var a = amp * (1f - (float)i / n);
            if (i < attackN) a *= (float)i / attackN;
            buffer[start + i] += v * a * gain;
            amp *= decayMul;
        }
    }

    /// <summary>One-pole low-pass over a whole buffer, in place.</summary>
    public static void LowPass(float[] buffer, float cutoff)
    {
        var a = LowPassCoefficient(cutoff);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y = MathF.FusedMultiplyAdd(1f - a, y, a * buffer[i]);
            buffer[i] = y;
        }
    }

    /// <summary>Feedback echo in place; the repeats are darkened a little each time round.</summary>
    public static void Echo(float[] buffer, float delaySeconds, float feedback)
    {
        var d = Samples(delaySeconds);
        if (d <= 0 || feedback <= 0f) return;
        var a = LowPassCoefficient(2500f);
        var y = 0f;
        for (var i = d; i < buffer.Length; i++)
        {
            y = MathF.FusedMultiplyAdd(1f - a, y, a * buffer[i - d]);
            buffer[i] += y * feedback;
        }
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            var a = MathF.Abs(s);
            if (a > peak) peak = a;
        }
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// Scales towards <paramref name="targetRms"/> without letting the peak pass
    /// <paramref name="maxPeak"/>, then fades both ends so the clip starts and stops silent.
    /// </summary>
    public static void Finish(float[] buffer, float maxPeak, float targetRms, float fadeIn, float fadeOut)
    {
        var peak = Peak(buffer);
        if (peak <= 0f) return;
        var gain = maxPeak / peak;
        if (targetRms > 0f)
        {
            var rms = Rms(buffer);
            if (rms > 0f) gain = Math.Min(gain, targetRms / rms);
        }

        var inN = Math.Min(buffer.Length, Math.Max(1, Samples(fadeIn)));
        var outN = Math.Min(buffer.Length, Math.Max(1, Samples(fadeOut)));
        for (var i = 0; i < buffer.Length; i++)
        {
            var g = gain;
            if (i < inN) g *= (float)i / inN;
            var fromEnd = buffer.Length - 1 - i;
            if (fromEnd < outN) g *= (float)fromEnd / outN;
            buffer[i] = Math.Clamp(buffer[i] * g, -1f, 1f);
        }
    }
}

/// <summary>An oscillator shape as a type, so each note loop is compiled for its own shape.</summary>
internal interface IWave
{
    /// <summary>Value at a phase in turns; <paramref name="dt"/> is the phase step, for smoothing the edges.</summary>
    static abstract float At(float phase, float dt);
}

internal readonly struct SineWave : IWave
{
    public static float At(float phase, float dt) => Synth.Sin(phase);
}

internal readonly struct TriangleWave : IWave
{
    public static float At(float phase, float dt) => 4f * MathF.Abs(phase - 0.5f) - 1f;
}

internal readonly struct SawWave : IWave
{
    public static float At(float phase, float dt) => 2f * phase - 1f - Synth.PolyBlep(phase, dt);
}

internal readonly struct SquareWave : IWave
{
    public static float At(float phase, float dt)
    {
        var v = phase < 0.5f ? 1f : -1f;
        var shifted = phase + 0.5f;
        if (shifted >= 1f) shifted -= 1f;
        return v + Synth.PolyBlep(phase, dt) - Synth.PolyBlep(shifted, dt);
    }
}

/// <summary>A 25 % pulse: thinner and more nasal than the square. The offset removes its DC.</summary>
internal readonly struct PulseWave : IWave
{
    public static float At(float phase, float dt)
    {
        var v = phase < 0.25f ? 1f : -1f;
        var shifted = phase + 0.75f;
        if (shifted >= 1f) shifted -= 1f;
        return v + Synth.PolyBlep(phase, dt) - Synth.PolyBlep(shifted, dt) + 0.5f;
    }
}
