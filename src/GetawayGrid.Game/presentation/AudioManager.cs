using System.Collections;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Every sound of the game: named effects on request and background music that follows the
/// screen being shown. One manager lives for the whole run; each table entry gets its own
/// audio source, added in table order so that source i belongs to entry i.
/// </summary>
public sealed class AudioManager : Component
{
    public const string ObjectName = "Audio Manager";

    /// <summary>Volume used while the player has never set one, so a first run is not silent.</summary>
    public const float DefaultVolume = 0.5f;

    /// <summary>Tracks of one round of the music routine: each group's first and last tracks play twice.</summary>
    public static readonly string[] TrackOrder = ["-1", "-1", "-2", "-3", "-3"];

    /// <summary>The sound table: entries 0 to 14 are music, the rest effects.</summary>
    public Sounds[] sounds = [];
    private string level = "0";
    public float masterVolume;
    public float soundVolume;

    /// <summary>The audio object that won; later copies destroy themselves.</summary>
    public static GameObject? instance
    {
        get => Singletons.Get(typeof(AudioManager));
        set => Singletons.Set(typeof(AudioManager), value);
    }

    /// <summary>The music group playing now, "0" to "4".</summary>
    public string Level => level;

    public override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        var held = instance;
        if (held.IsNullOrDestroyed() || held!.IsPendingDestroy) instance = gameObject;
        else if (held != gameObject) Destroy(gameObject);

        var prefs = World.Preferences;
        masterVolume = prefs.HasKey(PrefKeys.MusicVolume) ? prefs.GetFloat(PrefKeys.MusicVolume) : DefaultVolume;
        soundVolume = prefs.HasKey(PrefKeys.SoundFxVolume) ? prefs.GetFloat(PrefKeys.SoundFxVolume) : DefaultVolume;

        for (var i = 0; i < sounds.Length; i++)
        {
            var s = sounds[i];
            var src = gameObject.AddComponent<AudioSource>();
            s.source = src;
            src.clip = s.clip;
            src.volume = i < SoundTable.MusicCount ? masterVolume : soundVolume;
            src.pitch = s.pitch;
        }
    }

    public override void Start()
    {
        // A copy that lost to the first manager is gone at the end of this frame: it plays nothing.
        if (gameObject.IsPendingDestroy) return;
        StartCoroutine(Music());
    }

    /// <summary>Plays the first entry of that name (from the start if it is playing); unknown names play nothing.</summary>
    public void PlaySound(string name)
    {
        var s = Entry(name);
        s?.source?.Play();
    }

    /// <summary>Gives the music sources (the first fifteen) the music volume.</summary>
    public void VolumeChange() => SetVolumes(0, SoundTable.MusicCount, masterVolume);

    /// <summary>Gives the effect sources (15 on) the effects volume.</summary>
    public void VolumeChange2() => SetVolumes(SoundTable.MusicCount, SoundTable.Count, soundVolume);

    private void SetVolumes(int from, int to, float volume)
    {
        var i = 0;
        foreach (var src in gameObject.GetComponents<AudioSource>())
        {
            if (i >= to) break;
            if (i >= from) src.volume = volume;
            i++;
        }
    }

    private Sounds? Entry(string name)
    {
        foreach (var s in sounds) if (s.name == name) return s;
        return null;
    }

    /// <summary>
    /// Plays the current group's tracks one after another for ever. The group is chosen again
    /// before every track, so after a change of screen the track playing ends first.
    /// </summary>
    private IEnumerator Music()
    {
        while (true)
        {
            foreach (var track in TrackOrder)
            {
                level = ChooseGroup();
                // A level type without music of its own (a carrier set to an unknown type) falls back to the first group.
                var entry = Entry(level + track) ?? Entry("0" + track);
                if (entry?.source == null)
                {
                    yield return null;
                    continue;
                }
                var src = entry.source;
                src.Play();
                yield return new WaitWhile(() => src.isPlaying);
            }
        }
    }

    /// <summary>The music group for the active scene, as the map of the game reads on screen.</summary>
    public string ChooseGroup()
    {
        switch (World.Scenes.ActiveScene)
        {
            case SceneNames.NormalGame:
                var playing = LevelDescription.Playing(World);
                return playing != null ? playing.LevelType.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
            case SceneNames.NormalLevelSelect:
                return CameraZ() is { } z ? NormalSelectGroup(z) : "0";
            case SceneNames.GreedLevelSelect:
                return CameraZ() is { } gz ? GreedSelectGroup(gz) : "0";
            default:
                return "0";
        }
    }

    private float? CameraZ() => FindComponent<Camera>()?.transform.Position.Z;

    /// <summary>The normal level map scrolls toward -z through the five parts of the map.</summary>
    public static string NormalSelectGroup(float z) =>
        z > -27f ? "0" : z > -35f ? "1" : z > -58f ? "2" : z > -85f ? "3" : "4";

    public static string GreedSelectGroup(float z) =>
        z > -26f ? "0" : z > -31f ? "1" : z > -39f ? "2" : z > -45f ? "3" : "4";
}
