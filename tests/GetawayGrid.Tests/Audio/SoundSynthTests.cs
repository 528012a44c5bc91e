/*
 * Checks the synthesised music and effects by measuring their samples, since nobody listens to
 * them in a test run. SoundSynth.Get supplies a shared, cached clip and Create a fresh render, and
 * SignalMeasures turns the samples into peaks, levels and tempo alignment. The limits are mostly
 * relative, so changing one clip's loudness can fail a test that is about another. The last test
 * covers the WAV encoder on its own, with hand-picked samples.
 */
using GetawayGrid.Game.Assets.Audio;

namespace GetawayGrid.Tests.Audio;

public class SoundSynthTests
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>Every name of the sound table with the length it should have, in seconds.</summary>
    public static TheoryData<string, double, double> Clips()
    {
        var data = new TheoryData<string, double, double>
        {
            { "Move", 0.15, 0.25 },
            { "coin", 0.25, 0.4 },
            { "crash", 0.6, 0.8 },
            { "Win", 1.3, 1.8 },
            { "lose", 1.3, 1.8 },
            { "refused", 0.12, 0.22 },
        };
        // Takes the music names from the synthesiser, so a track added there is measured without a
        // change here.
        foreach (var name in SoundSynth.MusicNames) data.Add(name, 20, 30);
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_has_its_length_a_sane_level_and_silent_edges(string name, double minSeconds, double maxSeconds)
    {
        // This array is shared with everyone else who asks for the clip, so a test may read it but
        // must not write to it.
        var s = SoundSynth.Get(name);

        var seconds = s.Length / (double)Rate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.All(s, x => Assert.True(float.IsFinite(x) && x >= -1f && x <= 1f, $"sample {x}"));
        Assert.True(SignalMeasures.Rms(s) > 0.03, "clip is close to silent");

        // Music stays under the effects so a coin or a crash always cuts through.
        var peak = SignalMeasures.Peak(s);
        // Music ends at 0.6 and ordinary effects start at 0.65, so the two ranges cannot overlap.
        // The refusal is the one effect allowed below that line.
        if (SoundSynth.MusicNames.Contains(name)) Assert.InRange(peak, 0.2f, 0.6f);
        // Tapping against a closed way may happen many times in a row: it must never be loud.
        else if (name == "refused") Assert.InRange(peak, 0.3f, 0.55f);
        else Assert.InRange(peak, 0.65f, 0.95f);

        // A clip that jumps away from zero clicks: it must rise from silence over its first
        // millisecond and have died away over its last two.
        Assert.True(Math.Abs(s[0]) < 0.01f, "click at the start");
        // Dividing the rate by 1000 gives the samples in one millisecond, and by 500 those in two.
        Assert.True(SignalMeasures.EdgePeak(s, Rate / 1000, end: false) < 0.15f, "no attack ramp at the start");
        Assert.True(SignalMeasures.EdgePeak(s, Rate / 500, end: true) < 0.01f, "click at the end");
    }

    [Fact]
    public void The_refusal_is_heard_over_the_music_yet_stays_the_softest_effect()
    {
        // Every source plays at the same slider volume, so the clips' own levels are what the player hears.
        var refused = SignalMeasures.HeardLevel(SoundSynth.Get("refused"), Rate);
        var loudestMusic = SoundSynth.MusicNames.Max(n => SignalMeasures.HeardLevel(SoundSynth.Get(n), Rate));
        var softestOther = SoundSynth.EffectNames.Where(n => n != "refused").Min(n => SignalMeasures.HeardLevel(SoundSynth.Get(n), Rate));
        // The window is open only if the softest other effect lies at least 2 dB above the loudest
        // music (0.5 + 1.5). Bringing those closer together fails this test even if the refusal
        // itself is unchanged.
        Assert.InRange(refused, loudestMusic + 0.5, softestOther - 1.5);
    }

    [Fact]
    public void Names_follow_the_sound_table_order()
    {
        string[] expected =
        [
            "0-1", "0-2", "0-3", "1-1", "1-2", "1-3", "2-1", "2-2", "2-3",
            "3-1", "3-2", "3-3", "4-1", "4-2", "4-3",
        ];
        Assert.Equal(expected, SoundSynth.MusicNames);
        Assert.Equal(["lose", "Win", "Move", "crash", "coin", "refused"], SoundSynth.EffectNames);
    }

    /// <summary>
    /// Near misses: "win" and "Coin" differ from real names only in case, "0-4" is one track too
    /// far and "5-1" one group too far.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("win")]
    [InlineData("Coin")]
    [InlineData("0-4")]
    [InlineData("5-1")]
    public void Unknown_names_are_rejected(string name)
    {
        Assert.Throws<ArgumentException>(() => SoundSynth.Create(name));
        Assert.Throws<ArgumentException>(() => SoundSynth.Get(name));
    }

    [Theory]
    [InlineData("crash")]
    [InlineData("2-2")]
    [InlineData("4-3")]
    public void Rendering_is_repeatable(string name)
    {
        // Uses Create on both sides, because Get would compare the cached array with itself.
        Assert.Equal(SoundSynth.Create(name), SoundSynth.Create(name));
    }

    [Fact]
    public void Cache_renders_each_clip_once_across_threads()
    {
        var seen = new float[8][];
        // Each iteration writes to its own slot, so the test needs no lock and any race lies in
        // the cache.
        Parallel.For(0, seen.Length, i => seen[i] = SoundSynth.Get("1-2"));

        // Compares references, so two renders with equal samples would still fail.
        Assert.All(seen, clip => Assert.Same(seen[0], clip));
        Assert.Same(seen[0], SoundSynth.Clip("1-2").Samples);
        Assert.Equal(Rate, SoundSynth.Clip("1-2").SampleRate);
    }

    [Fact]
    public void Every_clip_is_as_long_as_promised_before_it_is_made()
    {
        foreach (var name in SoundSynth.MusicNames.Concat(SoundSynth.EffectNames))
        {
            var clip = SoundSynth.Clip(name);
            // Asking for a clip must not render it. Its promised SampleCount is then held against
            // the length of a separate render.
            Assert.False(clip.IsMade, name);
            Assert.Equal(SoundSynth.Create(name).Length, clip.SampleCount);
        }
    }

    /// <summary>
    /// Beats per minute, indexed by the first digit of a music name, so the order has to match the
    /// groups.
    /// </summary>
    private static readonly double[] GroupTempos = [110, 84, 120, 130, 150];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_group_plays_at_its_own_tempo(int group)
    {
        for (var track = 1; track <= 3; track++)
        {
            var s = SoundSynth.Get($"{group}-{track}");
            var own = SignalMeasures.GridAlignment(s, Rate, GroupTempos[group]);
            for (var other = 0; other < GroupTempos.Length; other++)
            {
                if (other == group) continue;
                var foreign = SignalMeasures.GridAlignment(s, Rate, GroupTempos[other]);
                // Onsets are measured against a sixteenth-note grid, which is 0.125 s at 120 bpm
                // and 0.1 s at 150. Asking for three times the alignment of every other tempo
                // keeps a weak or ambiguous beat from passing.
                Assert.True(own > 3 * foreign,
                    $"{group}-{track}: alignment {own:F3} at {GroupTempos[group]} bpm vs {foreign:F3} at {GroupTempos[other]} bpm");
            }
        }
    }

    [Fact]
    public void Village_music_is_softer_than_the_city_chase()
    {
        var loudestVillage = Enumerable.Range(1, 3).Max(t => SignalMeasures.Rms(SoundSynth.Get($"1-{t}")));
        var softestCity = Enumerable.Range(1, 3).Min(t => SignalMeasures.Rms(SoundSynth.Get($"4-{t}")));
        // Comparing the extremes covers all nine pairs of tracks. With the loudest village track
        // at 0.10, each city track must be above about 0.118.
        Assert.True(loudestVillage < softestCity * 0.85, $"village {loudestVillage:F3}, city {softestCity:F3}");
    }

    [Fact]
    public void Wav_encoding_writes_a_16_bit_mono_header_and_clamped_samples()
    {
        var bytes = WavFile.Encode([0f, 1f, -1f, float.NaN, 2f, -0.5f]);

        // A 44-byte header, then six samples of two bytes. The offsets read below hold the channel
        // count (22), sample rate (24), bits per sample (34) and data length in bytes (40).
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(Rate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(12, BitConverter.ToInt32(bytes, 40));
        var samples = Enumerable.Range(0, 6).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)).ToArray();
        // Samples are scaled by 32767, so -1 becomes -32767 and not -32768, and -0.5 gives
        // -16383.5, rounded to -16384. NaN turns into silence, and 2 is clamped to full scale
        // where it could otherwise wrap round.
        Assert.Equal(new short[] { 0, 32767, -32767, 0, 32767, -16384 }, samples);
    }
}
