/*
 * Packs float samples into one newly allocated array: a fixed header whose size fields follow from
 * the sample count, then each sample clamped and stored as a little-endian 16-bit integer. Nothing
 * is kept between calls, and empty input yields just the header.
 */
using System.Buffers.Binary;

namespace GetawayGrid.Game.Assets.Audio;

/// <summary>
/// 16-bit mono PCM WAV in memory, the one format every audio back end can load from bytes.
/// </summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate = SoundSynth.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own eight bytes of tag and length: 100 samples give 200
        // data bytes and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, at two bytes per mono sample: 22050 Hz gives 44100. It must agree with
        // the block size and bit depth below.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        var data = span[HeaderSize..];
        for (var i = 0; i < samples.Length; i++)
        {
            // NaN would otherwise become an arbitrary full-scale value; treat it as silence.
            var s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both extremes within a short: 1 becomes 32767 and -1 becomes
            // -32767.
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }
}
