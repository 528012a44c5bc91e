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
