using GetawayGrid.Engine;
using Raylib_cs;

namespace GetawayGrid.Desktop;

/// <summary>
/// Sound through raylib: one loaded sound per clip, one alias per source (own volume and pitch).
/// Clips whose samples are not made yet are made on a worker, one at a time, in the order
/// the game first binds or plays them; a source played before its clip is ready starts as
/// soon as it is (and reads as playing meanwhile), so the frame thread never waits.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioSource, (AudioClip clip, Sound alias)> _aliases = new();
    private readonly HashSet<AudioSource> _waiting = new();
    private readonly List<AudioSource> _started = new();
    private readonly System.Collections.Concurrent.BlockingCollection<AudioClip> _toMake = new();
    private readonly HashSet<AudioClip> _asked = new();
    private readonly Thread _maker;
    private readonly GameLog _log;

    private RaylibAudio(GameLog log)
    {
        _log = log;
        _maker = new Thread(MakeClips) { IsBackground = true, Name = "sound maker", Priority = ThreadPriority.BelowNormal };
        _maker.Start();
    }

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
        return new RaylibAudio(log);
    }

    private void MakeClips()
    {
        try
        {
            foreach (var clip in _toMake.GetConsumingEnumerable())
            {
                try { _ = clip.Samples; }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException) { _log.Error($"sound \"{clip.name}\" could not be made: {e.Message}"); }
            }
        }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Queues a clip to be made on the worker (once); true when its samples are there already.</summary>
    private bool Ready(AudioClip clip)
    {
        if (clip.IsMade) return true;
        if (_asked.Add(clip)) _toMake.Add(clip);
        return false;
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        if (!Ready(clip)) return null;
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
            _aliases.Remove(src);
        }
        if (SoundOf(src.clip) is not { } sound) return null;
        var a = Raylib.LoadSoundAlias(sound);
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
        if (AliasOf(s) is not { } a)
        {
            if (s.clip != null) _waiting.Add(s);
            return;
        }
        _waiting.Remove(s);
        Raylib.SetSoundVolume(a, s.volume);
        Raylib.SetSoundPitch(a, Math.Max(0.01f, s.pitch));
        Raylib.PlaySound(a);
    }

    public void Stop(AudioSource s)
    {
        _waiting.Remove(s);
        if (_aliases.TryGetValue(s, out var a)) Raylib.StopSound(a.alias);
    }

    public bool IsPlaying(AudioSource s) =>
        _waiting.Contains(s) || (_aliases.TryGetValue(s, out var a) && Raylib.IsSoundPlaying(a.alias));

    public void Release(AudioSource s)
    {
        _waiting.Remove(s);
        if (_aliases.Remove(s, out var a))
        {
            Raylib.StopSound(a.alias);
            Raylib.UnloadSoundAlias(a.alias);
        }
    }

    /// <summary>Starts the sources whose clips the worker has finished since the last frame.</summary>
    public void Update()
    {
        if (_waiting.Count == 0) return;
        _started.Clear();
        foreach (var s in _waiting)
            if (s.clip is { IsMade: true }) _started.Add(s);
        foreach (var s in _started) Play(s);
    }

    public void Dispose()
    {
        _toMake.CompleteAdding();
        _waiting.Clear();
        foreach (var a in _aliases.Values) Raylib.UnloadSoundAlias(a.alias);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _aliases.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
