using System.Numerics;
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

    /// <summary>
    /// Sine of a phase given in turns, [0, 1). A folded odd polynomial (error below 2e-4,
    /// about -75 dB) is faster here than a table and needs no memory traffic.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float phase)
    {
        var x = phase - 0.5f;
        if (x > 0.25f) x = 0.5f - x;
        else if (x < -0.25f) x = -0.5f - x;
        var t = x * TwoPi;
        var t2 = t * t;
        // sin(2 pi phase) = -sin(2 pi x) for x = phase - 1/2.
        return -t * (1f - t2 * (1f / 6f - t2 * (1f / 120f - t2 * (1f / 5040f))));
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Coefficient of a one-pole low-pass for the cutoff (a cheap approximation, close below a few kHz).</summary>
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
        Span<float> one = [freq];
        Notes(buffer, start, gate, one, patch, velocity, glideTo > 0f ? glideTo / freq : 1f);
    }

    /// <summary>
    /// Adds several notes that start and stop together (a chord) through one envelope and one
    /// filter, which costs little more than a single note.
    /// </summary>
    public static void Chord(float[] buffer, int start, float gate, ReadOnlySpan<float> freqs, in Patch patch, float velocity = 1f) =>
        Notes(buffer, start, gate, freqs, patch, velocity, 1f);

    private const int MaxVoices = 4;

    private static void Notes(float[] buffer, int start, float gate, ReadOnlySpan<float> freqs, in Patch patch, float velocity, float glideRatio)
    {
        if (start >= buffer.Length || freqs.Length == 0) return;
        if (freqs.Length > MaxVoices) throw new ArgumentOutOfRangeException(nameof(freqs));
        // One loop compiled per shape: notes are the bulk of the rendering time.
        switch (patch.Wave)
        {
            case Wave.Sine: Render<SineWave>(buffer, start, gate, freqs, patch, velocity, glideRatio); break;
            case Wave.Triangle: Render<TriangleWave>(buffer, start, gate, freqs, patch, velocity, glideRatio); break;
            case Wave.Square: Render<SquareWave>(buffer, start, gate, freqs, patch, velocity, glideRatio); break;
            case Wave.Pulse: Render<PulseWave>(buffer, start, gate, freqs, patch, velocity, glideRatio); break;
            default: Render<SawWave>(buffer, start, gate, freqs, patch, velocity, glideRatio); break;
        }
    }

    /// <summary>
    /// Pitch, vibrato and filter cutoff change once per block of this many samples (under
    /// 3 ms, too fast to hear as steps); each stage then runs as its own tight loop.
    /// </summary>
    private const int Block = 64;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Render<TWave>(float[] buffer, int start, float gate, ReadOnlySpan<float> freqs, in Patch patch, float velocity, float glideRatio)
        where TWave : struct, IWave
    {
        var gateN = Math.Max(1, Samples(gate));
        var attackN = Math.Max(1, Samples(patch.Attack));
        var releaseN = Math.Max(1, Samples(patch.Release));
        var total = Math.Min(gateN + releaseN, buffer.Length - start);

        // The detuned twin of each voice gets its own phase so the pair beats gently instead of cancelling.
        var doubled = patch.Detune > 0f;
        var count = doubled ? freqs.Length * 2 : freqs.Length;
        Span<float> incs = stackalloc float[MaxVoices * 2];
        Span<float> phases = stackalloc float[MaxVoices * 2];
        for (var k = 0; k < freqs.Length; k++)
        {
            incs[k] = freqs[k] / Rate;
            phases[k] = 0f;
            if (!doubled) continue;
            incs[freqs.Length + k] = incs[k] * patch.Detune;
            phases[freqs.Length + k] = 0.31f + 0.17f * k;
        }
        incs = incs[..count];
        phases = phases[..count];

        var blockSeconds = Block / Rate;
        var glideMul = glideRatio != 1f ? MathF.Pow(glideRatio, (float)Block / gateN) : 1f;
        var pitch = 1f;

        var filtered = patch.CutoffStart > 0f;
        var cutEnd = patch.CutoffEnd > 0f ? patch.CutoffEnd : patch.CutoffStart;
        var cutDiff = patch.CutoffStart - cutEnd;
        var cutMul = patch.CutoffDecay > 0f ? MathF.Exp(-blockSeconds / patch.CutoffDecay) : 1f;
        float y1 = 0f, y2 = 0f;

        var vibInc = patch.VibratoRate * blockSeconds;
        var vibDepth = patch.VibratoDepth;
        var vibStart = patch.VibratoDelay;
        var vibPhase = 0f;

        var env = new Envelope(patch, gateN, attackN, releaseN, patch.Level * velocity / (doubled ? 2f : 1f));
        Span<float> block = stackalloc float[Block];
        for (var offset = 0; offset < total; offset += Block)
        {
            var n = Math.Min(Block, total - offset);
            var chunk = block[..n];
            chunk.Clear();

            var bend = pitch;
            var time = offset / Rate;
            if (vibInc > 0f && time > vibStart)
            {
                // Vibrato fades in over 150 ms, as a player would lean into a held note.
                var depth = vibDepth * MathF.Min(1f, (time - vibStart) / 0.15f);
                bend *= 1f + depth * Sin(vibPhase);
                vibPhase += vibInc;
                if (vibPhase >= 1f) vibPhase -= 1f;
            }
            if (offset < gateN) pitch *= glideMul;

            for (var k = 0; k < phases.Length; k++)
                phases[k] = Oscillate<TWave>(chunk, phases[k], incs[k] * bend);

            if (filtered)
            {
                var a = LowPassCoefficient(cutEnd + cutDiff);
                cutDiff *= cutMul;
                LowPass2(chunk, a, ref y1, ref y2);
            }

            env.Apply(chunk, buffer.AsSpan(start + offset, n), offset);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Oscillate<TWave>(Span<float> chunk, float phase, float step)
        where TWave : struct, IWave
    {
        for (var i = 0; i < chunk.Length; i++)
        {
            chunk[i] += TWave.At(phase, step);
            phase += step;
            if (phase >= 1f) phase -= 1f;
        }
        return phase;
    }

    /// <summary>Two cascaded one-pole low-passes, written as fused multiply-adds: the feedback chain bounds the speed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LowPass2(Span<float> chunk, float a, ref float y1, ref float y2)
    {
        var keep = 1f - a;
        float s1 = y1, s2 = y2;
        for (var i = 0; i < chunk.Length; i++)
        {
            s1 = MathF.FusedMultiplyAdd(keep, s1, a * chunk[i]);
            s2 = MathF.FusedMultiplyAdd(keep, s2, a * s1);
            chunk[i] = s2;
        }
        y1 = s1;
        y2 = s2;
    }

    /// <summary>
    /// Attack, decay to sustain, and a linear release from wherever the gate closed, down to
    /// exactly zero.
    /// </summary>
    private struct Envelope
    {
        private readonly int _gateN;
        private readonly int _attackN;
        private readonly int _releaseN;
        private readonly float _sustain;
        private readonly float _decayMul;
        private readonly float _gain;
        private float _level;
        private float _decayPart;
        private float _releaseStep;

        public Envelope(in Patch patch, int gateN, int attackN, int releaseN, float gain)
        {
            _gateN = gateN;
            _attackN = attackN;
            _releaseN = releaseN;
            _sustain = patch.Sustain;
            _decayMul = patch.Decay > 0f ? MathF.Exp(-1f / (patch.Decay * Rate)) : 0f;
            _gain = gain;
            _level = 0f;
            _decayPart = 1f;
            _releaseStep = 0f;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Apply(ReadOnlySpan<float> source, Span<float> target, int offset)
        {
            var level = _level;
            var decayPart = _decayPart;
            var attackStep = 1f / _attackN;
            for (var i = 0; i < source.Length; i++)
            {
                var t = offset + i;
                if (t >= _gateN)
                {
                    // A gate shorter than the attack releases from wherever the rise had got to.
                    if (t == _gateN) _releaseStep = level / _releaseN;
                    level -= _releaseStep;
                    if (level < 0f) level = 0f;
                }
                else if (t < _attackN)
                {
                    level += attackStep;
                }
                else
                {
                    level = _sustain + (1f - _sustain) * decayPart;
                    decayPart *= _decayMul;
                }
                target[i] += source[i] * level * _gain;
            }
            _level = level;
            _decayPart = decayPart;
        }
    }

    /// <summary>Pitched-down sine thump with a linear tail so it ends silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> through a one-pole low-pass, in one pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixLowPass(float[] target, ReadOnlySpan<float> source, float cutoff)
    {
        var a = LowPassCoefficient(cutoff);
        var keep = 1f - a;
        var y = 0f;
        var n = Math.Min(target.Length, source.Length);
        for (var i = 0; i < n; i++)
        {
            y = MathF.FusedMultiplyAdd(keep, y, a * (target[i] + source[i]));
            target[i] = y;
        }
    }

    /// <summary>Feedback echo in place; the repeats are darkened a little each time round.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>
    /// Scales towards <paramref name="targetRms"/> without letting the peak pass
    /// <paramref name="maxPeak"/>, then fades both ends so the clip starts and stops silent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Finish(float[] buffer, float maxPeak, float targetRms, float fadeIn, float fadeOut)
    {
        // Vector lanes keep the two statistics off a single serial chain; this runs over every track's whole length.
        var lanes = Vector<float>.Count;
        var peaks = Vector<float>.Zero;
        var squares = Vector<float>.Zero;
        var i0 = 0;
        for (; i0 + lanes <= buffer.Length; i0 += lanes)
        {
            var v = new Vector<float>(buffer, i0);
            peaks = Vector.Max(peaks, Vector.Abs(v));
            squares += v * v;
        }
        var peak = 0f;
        double sum = 0;
        for (var k = 0; k < lanes; k++)
        {
            peak = MathF.Max(peak, peaks[k]);
            sum += squares[k];
        }
        for (; i0 < buffer.Length; i0++)
        {
            peak = MathF.Max(peak, MathF.Abs(buffer[i0]));
            sum += buffer[i0] * buffer[i0];
        }
        if (peak <= 0f) return;
        var gain = maxPeak / peak;
        var rms = (float)Math.Sqrt(sum / buffer.Length);
        if (targetRms > 0f && rms > 0f) gain = Math.Min(gain, targetRms / rms);

        var inN = Math.Min(buffer.Length, Math.Max(1, Samples(fadeIn)));
        var outN = Math.Min(buffer.Length, Math.Max(1, Samples(fadeOut)));
        var body = buffer.AsSpan(inN, Math.Max(0, buffer.Length - inN - outN));
        var scaled = System.Runtime.InteropServices.MemoryMarshal.Cast<float, Vector<float>>(body);
        foreach (ref var v in scaled) v *= gain;
        foreach (ref var s in body[(scaled.Length * lanes)..]) s *= gain;
        for (var i = 0; i < inN; i++) buffer[i] *= gain * i / inN;
        for (var i = Math.Max(inN, buffer.Length - outN); i < buffer.Length; i++)
            buffer[i] *= gain * (buffer.Length - 1 - i) / outN;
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
