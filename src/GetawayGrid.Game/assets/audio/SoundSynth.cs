using System.Collections.Concurrent;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Assets.Audio;

/// <summary>
/// Makes every sound of the game in code: the fifteen music tracks ("0-1" to "4-3", one
/// group of three per part of the level map) and the effects. Output is mono float PCM
/// at <see cref="SampleRate"/>, and the same name always gives the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    private static readonly string[] Music =
    [
        "0-1", "0-2", "0-3",
        "1-1", "1-2", "1-3",
        "2-1", "2-2", "2-3",
        "3-1", "3-2", "3-3",
        "4-1", "4-2", "4-3",
    ];

    private static readonly string[] Effects = ["lose", "Win", "Move", "crash", "coin", "refused"];

    private static readonly ConcurrentDictionary<string, Lazy<float[]>> Cache = new(StringComparer.Ordinal);

    /// <summary>The music tracks in sound-table order: group "0" to "4", tracks 1 to 3 within each.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = Array.AsReadOnly(Music);

    /// <summary>The effect names in sound-table order.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = Array.AsReadOnly(Effects);

    /// <summary>Renders a clip afresh. Names are case-sensitive, as in the sound table ("Win" but "lose").</summary>
    /// <exception cref="ArgumentException">The name is neither a music track nor an effect.</exception>
    public static float[] Create(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (MusicCatalog.Tracks.TryGetValue(name, out var plan)) return MusicRenderer.Render(plan);
        if (Array.IndexOf(Effects, name) >= 0) return EffectBank.Create(name);
        throw new ArgumentException($"No sound named '{name}'.", nameof(name));
    }

    /// <summary>
    /// The clip for a name, rendered once per process however many threads ask at once.
    /// The array is shared: callers copy it before changing it.
    /// </summary>
    /// <exception cref="ArgumentException">The name is neither a music track nor an effect.</exception>
    public static float[] Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!MusicCatalog.Tracks.ContainsKey(name) && Array.IndexOf(Effects, name) < 0)
            throw new ArgumentException($"No sound named '{name}'.", nameof(name));
        return Cache.GetOrAdd(name, static n => new Lazy<float[]>(() => Create(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>The length of a clip in samples, known without making it.</summary>
    /// <exception cref="ArgumentException">The name is neither a music track nor an effect.</exception>
    public static int SampleCount(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return MusicCatalog.Tracks.TryGetValue(name, out var plan) ? MusicRenderer.Layout(plan).samples : EffectBank.SampleCount(name);
    }

    /// <summary>
    /// A fresh engine clip over the shared samples of <see cref="Get"/>. Nothing is made until
    /// the samples are first asked for: a silent run never makes any, and a run with sound
    /// makes them off the frame thread.
    /// </summary>
    /// <exception cref="ArgumentException">The name is neither a music track nor an effect.</exception>
    public static AudioClip Clip(string name) => new(name, SampleCount(name), SampleRate, () => Get(name));
}
