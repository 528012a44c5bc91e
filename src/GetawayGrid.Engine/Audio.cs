namespace GetawayGrid.Engine;

/// <summary>
/// A sound made from PCM in code: mono float samples at a sample rate. The samples may be
/// made on first use, by anyone who asks for them first (a sound backend does so off the
/// frame thread); the length is known before.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate) : this(name, samples.Length, sampleRate, () => samples) { }

    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(() =>
        {
            var s = make();
            if (s.Length != sampleCount) throw new InvalidOperationException($"clip \"{name}\" was to be {sampleCount} samples long but is {s.Length}");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string name { get; }
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float length => SampleCount / (float)SampleRate;

    /// <summary>The samples, made now if they are not yet (safe from any thread).</summary>
    public float[] Samples => _samples.Value;

    public bool IsMade => _samples.IsValueCreated;
}

/// <summary>Plays one clip at a volume and pitch. Play restarts a playing source.</summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;

    internal double PlayStarted = double.NegativeInfinity;
    internal bool Playing;

    public AudioClip? clip
    {
        get => _clip;
        set { if (_clip == value) return; Stop(); _clip = value; World.Audio.SourceChanged(this); }
    }

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); World.Audio.SourceChanged(this); }
    }

    public float pitch
    {
        get => _pitch;
        set { _pitch = value; World.Audio.SourceChanged(this); }
    }

    public bool loop { get; set; }

    public bool isPlaying => Playing && World.Audio.IsPlaying(this);

    public void Play()
    {
        if (_clip == null) return;
        Playing = true;
        PlayStarted = World.Time.time;
        World.Audio.Play(this);
    }

    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        World.Audio.Stop(this);
    }

    public override void OnDestroy() => World.Audio.Release(this);
}

/// <summary>The sound device. The silent backend keeps time so that "is playing" still ends.</summary>
public interface IAudioBackend
{
    bool HasDevice { get; }
    void SourceChanged(AudioSource s);
    void Play(AudioSource s);
    void Stop(AudioSource s);
    bool IsPlaying(AudioSource s);
    void Release(AudioSource s);
    /// <summary>Called once per frame.</summary>
    void Update();
}

/// <summary>
/// No sound device: nothing is heard, but a source reads as playing for the clip's length
/// (over its pitch) in game time, so routines that wait for a track behave as with sound.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly GameTime _time;

    public SilentAudio(GameTime time) => _time = time;

    public bool HasDevice => false;

    /// <summary>Every Play call, in order, by clip name; lets tests hear what would have played.</summary>
    public List<(double time, string clip, float volume)> Played { get; } = new();

    public void SourceChanged(AudioSource s) { }

    public void Play(AudioSource s) => Played.Add((_time.time, s.clip?.name ?? "", s.volume));

    public void Stop(AudioSource s) { }

    public bool IsPlaying(AudioSource s)
    {
        if (s.clip == null) return false;
        if (s.loop) return true;
        var speed = Math.Max(0.01f, Math.Abs(s.pitch));
        return _time.time - s.PlayStarted < s.clip.length / speed;
    }

    public void Release(AudioSource s) { }

    public void Update() { }
}
