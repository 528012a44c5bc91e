using GetawayGrid.Engine;
using Raylib_cs;

namespace GetawayGrid.Desktop;

/// <summary>Sound through raylib: one loaded sound per clip, one alias per source (own volume and pitch).</summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioSource, (AudioClip clip, Sound alias)> _aliases = new();

    private RaylibAudio() { }

    public bool HasDevice => true;

    /// <summary>Opens the sound device; null when there is none (the game then runs silent).</summary>
    public static RaylibAudio? TryOpen(GameLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("no audio device: running silent");
            return null;
        }
        return new RaylibAudio();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        var n = clip.Samples.Length;
        var data = (short*)Raylib.MemAlloc((uint)(Math.Max(1, n) * sizeof(short)));
        for (var i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[clip] = s;
        return s;
    }

    private Sound? AliasOf(AudioSource src)
    {
        if (src.clip == null) return null;
        if (_aliases.TryGetValue(src, out var bound))
        {
            if (bound.clip == src.clip) return bound.alias;
            Raylib.UnloadSoundAlias(bound.alias);
        }
        var a = Raylib.LoadSoundAlias(SoundOf(src.clip));
        _aliases[src] = (src.clip, a);
        return a;
    }

    public void SourceChanged(AudioSource s)
    {
        if (AliasOf(s) is { } a)
        {
            Raylib.SetSoundVolume(a, s.volume);
            Raylib.SetSoundPitch(a, Math.Max(0.01f, s.pitch));
        }
    }

    public void Play(AudioSource s)
    {
        if (AliasOf(s) is not { } a) return;
        Raylib.SetSoundVolume(a, s.volume);
        Raylib.SetSoundPitch(a, Math.Max(0.01f, s.pitch));
        Raylib.PlaySound(a);
    }

    public void Stop(AudioSource s)
    {
        if (_aliases.TryGetValue(s, out var a)) Raylib.StopSound(a.alias);
    }

    public bool IsPlaying(AudioSource s) => _aliases.TryGetValue(s, out var a) && Raylib.IsSoundPlaying(a.alias);

    public void Release(AudioSource s)
    {
        if (_aliases.Remove(s, out var a))
        {
            Raylib.StopSound(a.alias);
            Raylib.UnloadSoundAlias(a.alias);
        }
    }

    public void Update() { }

    public void Dispose()
    {
        foreach (var a in _aliases.Values) Raylib.UnloadSoundAlias(a.alias);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _aliases.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
