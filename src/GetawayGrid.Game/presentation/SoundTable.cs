using GetawayGrid.Engine;
using GetawayGrid.Game.Assets.Audio;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// The game's sound table: the fifteen music tracks first ("0-1" to "4-3", group by group),
/// then the six effects. The audio manager tells music from effects by position.
/// </summary>
public static class SoundTable
{
    public const int MusicCount = 15;
    public const int EffectCount = 6;
    public const int Count = MusicCount + EffectCount;

    public static IReadOnlyList<string> Names { get; } = SoundSynth.MusicNames.Concat(SoundSynth.EffectNames).ToArray();

    /// <summary>A fresh table over the synthesised clips (made when first played).</summary>
    public static Sounds[] Create()
    {
        return Names.Select(n => new Sounds { name = n, clip = SoundSynth.Clip(n), volume = 1f, pitch = 1f }).ToArray();
    }
}
