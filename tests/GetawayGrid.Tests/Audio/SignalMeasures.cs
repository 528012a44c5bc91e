namespace GetawayGrid.Tests.Audio;

/// <summary>Small measurements on mono clips, enough to tell the music groups apart by ear-like features.</summary>
internal static class SignalMeasures
{
    private const int Hop = 128;

    public static float Peak(float[] s)
    {
        var peak = 0f;
        foreach (var x in s) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    public static double Rms(float[] s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Level in dB (full scale) of the sounding part of a clip (from the first to the last
    /// sample above a hundredth of its peak), weighted by frequency the way the ear hears quiet
    /// sounds (the A curve): a low hum counts for far less than the same power in the middle.
    /// </summary>
    public static double HeardLevel(float[] s, int sampleRate)
    {
        const int n = 1024;
        var peak = Peak(s);
        var first = Array.FindIndex(s, x => Math.Abs(x) > peak / 100);
        var last = Array.FindLastIndex(s, x => Math.Abs(x) > peak / 100);
        var sounding = s.AsSpan(first, last - first + 1);
        double flat = 0, heard = 0;
        var re = new double[n];
        var im = new double[n];
        for (var start = -n / 2; start < sounding.Length; start += n / 2)
        {
            for (var i = 0; i < n; i++)
            {
                var at = start + i;
                re[i] = at >= 0 && at < sounding.Length ? sounding[at] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n)) : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 1; k < n / 2; k++)
            {
                var power = re[k] * re[k] + im[k] * im[k];
                flat += power;
                heard += power * AWeight(k * (double)sampleRate / n);
            }
        }
        double sum = 0;
        foreach (var x in sounding) sum += x * x;
        var rms = Math.Sqrt(sum / sounding.Length);
        return 20 * Math.Log10(rms) + 10 * Math.Log10(heard / flat);
    }

    /// <summary>The A curve as a power gain (1 at 1 kHz).</summary>
    private static double AWeight(double f)
    {
        var f2 = f * f;
        var ra = 12194.0 * 12194 * f2 * f2 / ((f2 + 20.6 * 20.6) * Math.Sqrt((f2 + 107.7 * 107.7) * (f2 + 737.9 * 737.9)) * (f2 + 12194.0 * 12194));
        var gain = ra * 1.2589;
        return gain * gain;
    }

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
                for (var j = 0; j < len / 2; j++)
                {
                    double wr = Math.Cos(angle * j), wi = Math.Sin(angle * j);
                    int a = i + j, b = a + len / 2;
                    double vr = re[b] * wr - im[b] * wi, vi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - vr;
                    im[b] = im[a] - vi;
                    re[a] += vr;
                    im[a] += vi;
                }
        }
    }

    /// <summary>Loudest sample among the first or last <paramref name="count"/> samples.</summary>
    public static float EdgePeak(float[] s, int count, bool end)
    {
        var from = end ? s.Length - count : 0;
        var peak = 0f;
        for (var i = from; i < from + count; i++) peak = Math.Max(peak, Math.Abs(s[i]));
        return peak;
    }

    /// <summary>
    /// How strongly the note onsets line up on a sixteenth-note grid at <paramref name="bpm"/>:
    /// 0 for onsets spread evenly over the grid's phase, 1 for every onset exactly on it.
    /// Onsets are rises in the log energy of the first difference, which favours attacks over
    /// the bass's sustained weight.
    /// </summary>
    public static double GridAlignment(float[] s, int sampleRate, double bpm)
    {
        var frames = s.Length / Hop;
        var previous = 0.0;
        var period = 15.0 / bpm;
        double re = 0, im = 0, total = 0;
        for (var f = 0; f < frames; f++)
        {
            double energy = 0;
            for (var i = f * Hop + 1; i < (f + 1) * Hop; i++)
            {
                var d = s[i] - s[i - 1];
                energy += d * d;
            }
            var level = Math.Log(Math.Sqrt(energy / Hop) + 1e-3);
            var onset = f == 0 ? 0 : Math.Max(0, level - previous);
            previous = level;
            var phase = 2 * Math.PI * ((f + 0.5) * Hop / sampleRate) / period;
            re += onset * Math.Cos(phase);
            im += onset * Math.Sin(phase);
            total += onset;
        }
        return total == 0 ? 0 : Math.Sqrt(re * re + im * im) / total;
    }
}
