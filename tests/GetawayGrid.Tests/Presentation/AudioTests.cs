/*
 * Checks sound through a headless host: which clips the audio manager holds, which music it picks,
 * and how stored volumes and sliders reach the sources. A test creates a host, stores preferences
 * or adds a scene if it needs them, then loads a scene and steps frames. Results are read from the
 * manager's sounds and AudioSource components and from the log of played clips, which carries
 * start times. The table test and the slider tests share one layout: sources 0 to 14 are music and
 * 15 to 20 are effects, so a reordered table breaks both.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Presentation;

public sealed class SoundTableTests
{
    [Fact]
    public void The_table_holds_fifteen_tracks_then_the_six_effects_each_with_its_own_source_in_order()
    {
        using var host = PresentationHost.Create();
        // The two volumes differ and are stored before the load, so the loop below can tell which
        // one reached which source.
        host.World.Preferences.SetFloat(PrefKeys.MusicVolume, 0.3f);
        host.World.Preferences.SetFloat(PrefKeys.SoundFxVolume, 0.8f);
        host.Load(PresentationHost.Plain);

        var audio = host.Audio();
        // Five groups of three give "0-1", "0-2", "0-3", "1-1" and so on up to "4-3".
        var music = new[] { "0", "1", "2", "3", "4" }.SelectMany(g => new[] { g + "-1", g + "-2", g + "-3" });
        Assert.Equal(music.Concat(["lose", "Win", "Move", "crash", "coin", "refused"]), audio.sounds.Select(s => s.name));

        var sources = audio.gameObject.GetComponents<AudioSource>().ToList();
        Assert.Equal(21, sources.Count);
        for (var i = 0; i < 21; i++)
        {
            var entry = audio.sounds[i];
            // Entry i must use the i-th AudioSource component, because the slider tests tell music
            // from effects by component position alone.
            Assert.Same(entry.source, sources[i]);
            Assert.Same(entry.clip, sources[i].clip);
            Assert.Equal(entry.name, entry.clip!.name);
            Assert.True(entry.clip.length > 0.1f, entry.name);
            Assert.Equal(i < 15 ? 0.3f : 0.8f, sources[i].volume);
        }

        // Running silent, nothing is ever synthesised, though the music goes on by the clips' lengths.
        host.Step(600);
        // Only music names contain a hyphen, so a match proves that a track started and not an
        // effect.
        Assert.Contains(host.Audio.Played, p => p.clip.Contains('-'));
        // Clip lengths were read in the loop above, so this also shows that asking for a length
        // does not make the clip.
        Assert.All(audio.sounds, s => Assert.False(s.clip!.IsMade, s.name));
    }

    [Fact]
    public void Before_any_volume_is_stored_sound_plays_at_half_volume_and_nothing_is_written()
    {
        using var host = PresentationHost.Create();
        host.Load(PresentationHost.Plain);

        Assert.All(host.Audio().gameObject.GetComponents<AudioSource>(), s => Assert.Equal(AudioManager.DefaultVolume, s.volume));
        Assert.False(host.World.Preferences.HasKey(PrefKeys.MusicVolume));
    }

    [Fact]
    public void An_effect_restarts_when_asked_again_and_an_unknown_name_plays_nothing()
    {
        using var host = PresentationHost.Create();
        host.Load(PresentationHost.Plain);
        host.Step();
        var audio = host.Audio();
        // Music may already be in the log after the first step, so the counts below start from
        // here.
        var before = host.Audio.Played.Count;

        host.World.Enter(() => audio.PlaySound("crash"));
        // Stepping between the two requests moves the clock on, which lets the start times prove a
        // second start.
        host.Step(3);
        host.World.Enter(() => audio.PlaySound("crash"));
        host.World.Enter(() => audio.PlaySound("no such sound"));

        var crashes = host.Audio.Played.Skip(before).Where(p => p.clip == "crash").ToList();
        Assert.Equal(2, crashes.Count);
        Assert.True(crashes[1].time > crashes[0].time);
        // Two new entries in total, both crashes, leave no room for one from the unknown name.
        Assert.Equal(2, host.Audio.Played.Count - before);
        var crash = audio.sounds.Single(s => s.name == "crash").source!;
        Assert.True(crash.isPlaying);
    }
}

public sealed class MusicTests
{
    /// <summary>
    /// The close pairs pin the borders: -26.9 is still group 0 while -27 is group 1, and -57.9 is
    /// still 2 while -58 is 3.
    /// </summary>
    [Theory]
    [InlineData(-26.9f, "0")]
    [InlineData(-27f, "1")]
    [InlineData(-35f, "2")]
    [InlineData(-57.9f, "2")]
    [InlineData(-58f, "3")]
    [InlineData(-85f, "4")]
    [InlineData(-200f, "4")]
    public void The_normal_level_map_picks_the_group_by_the_camera_depth(float z, string group) =>
        Assert.Equal(group, AudioManager.NormalSelectGroup(z));

    /// <summary>
    /// The borders differ from the normal map's: -26 already gives group 1 here, where the normal
    /// map still gives 0 at -26.9.
    /// </summary>
    [Theory]
    [InlineData(-25.9f, "0")]
    [InlineData(-26f, "1")]
    [InlineData(-31f, "2")]
    [InlineData(-39f, "3")]
    [InlineData(-45f, "4")]
    public void The_greed_level_map_picks_the_group_by_the_camera_depth(float z, string group) =>
        Assert.Equal(group, AudioManager.GreedSelectGroup(z));

    /// <summary>
    /// The game scene goes by map type, falling back to "0" when there is none; the level maps go
    /// by camera depth; the start screen ignores both, staying at "0" despite -90 and 4.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.NormalGame, 0f, 3, "3")]
    [InlineData(SceneNames.NormalGame, 0f, null, "0")]
    [InlineData(SceneNames.NormalLevelSelect, -35f, null, "2")]
    [InlineData(SceneNames.GreedLevelSelect, -35f, null, "2")]
    [InlineData(SceneNames.Start, -90f, 4, "0")]
    public void Each_screen_chooses_its_music_group(string scene, float cameraZ, int? mapType, string group)
    {
        using var host = PresentationHost.Create(more: c => c.AddScene(scene, cameraZ, mapType));
        host.Load(scene);
        host.Step(2);

        Assert.Equal(group, host.Audio().Level);
        // Single also fails if a second track has started within the two frames.
        Assert.Equal(group + "-1", host.MusicPlayed().Single());
    }

    [Fact]
    public void Each_group_plays_its_first_and_last_tracks_twice_and_the_track_playing_ends_before_the_group_changes()
    {
        using var host = PresentationHost.Create(more: c => c.AddScene(SceneNames.NormalLevelSelect, cameraZ: 0));
        // Long frames let whole tracks pass in few steps: 4000 frames cover about 400 seconds.
        host.FrameSeconds = 0.1;
        host.Load(SceneNames.NormalLevelSelect);

        Assert.True(host.StepUntil(() => host.MusicPlayed().Count == 6, maxFrames: 4000));
        // One round is 1, 1, 2, 3, 3; the sixth entry opens the next round.
        Assert.Equal(["0-1", "0-1", "0-2", "0-3", "0-3", "0-1"], host.MusicPlayed());

        // Scroll the map into the third part while a track plays: that track plays on, the next one changes.
        var playing = host.Audio.Played.Last(p => p.clip == "0-1");
        // Depth -40 lies in the normal map's group 2.
        host.World.Find("Main Camera")!.transform.LocalPosition = new System.Numerics.Vector3(0, 10, -40);
        Assert.True(host.StepUntil(() => host.MusicPlayed().Count == 8, maxFrames: 2000));

        // With eight entries this slice is the sixth and seventh. The place in the round survives
        // the group change: "0-1" took the first slot, so "2-1" fills the second and plays once
        // before "2-2".
        Assert.Equal(["0-1", "2-1"], host.MusicPlayed()[^3..^1]);
        var next = host.Audio.Played.First(p => p.clip == "2-1");
        var length = host.Audio().sounds.Single(s => s.name == "0-1").clip!.length;
        // The next track must start at least one full clip length later; the small allowance
        // absorbs rounding in the summed times.
        Assert.True(next.time - playing.time >= length - 1e-3, $"{next.time - playing.time} < {length}");
        Assert.Equal("2-2", host.MusicPlayed()[^1]);
    }
}

public sealed class VolumeSliderTests
{
    /// <summary>
    /// Builds a scene with two sliders and loads it. The scene callback fills the captured
    /// variables, so they are set only once Load has run. The caller must dispose the returned
    /// host.
    /// </summary>
    private static (HeadlessHost host, Slider music, Slider effects, SoundControl control) Options(Action<HeadlessHost>? before = null)
    {
        SoundControl? control = null;
        Slider? music = null, effects = null;
        var host = PresentationHost.Create(more: c => c.AddScene("Options Test Scene", w =>
        {
            Game.Scenes.PersistentObjects.Ensure(w);
            var canvas = Game.Scenes.Ui.Canvas(w);
            var panel = Game.Scenes.Ui.Panel(canvas, "Options", new(600, 300), default);
            music = Game.Scenes.Ui.Slider(panel, "Music", new(400, 30), new(0, 50), 0, 1, false);
            effects = Game.Scenes.Ui.Slider(panel, "Effects", new(400, 30), new(0, -50), 0, 1, false);
            control = SoundControl.AddTo(panel, music, effects);
        }));
        // Runs ahead of Load so that preferences stored here are in place when the panel is built.
        before?.Invoke(host);
        host.Load("Options Test Scene");
        return (host, music!, effects!, control!);
    }

    /// <summary>
    /// Volumes in component order, which lets callers slice at 15 to part music from effects.
    /// </summary>
    private static float[] Volumes(HeadlessHost host) => host.Audio().gameObject.GetComponents<AudioSource>().Select(s => s.volume).ToArray();

    [Fact]
    public void The_first_options_panel_stores_half_volume_and_the_sliders_bring_it_to_the_sources()
    {
        // One volume stored (silence), the other never: the panel starts both afresh at one half.
        var (host, music, effects, _) = Options(h => h.World.Preferences.SetFloat(PrefKeys.MusicVolume, 0f));
        using var _ = host;

        Assert.Equal(0.5f, host.World.Preferences.GetFloat(PrefKeys.MusicVolume));
        Assert.Equal(0.5f, host.World.Preferences.GetFloat(PrefKeys.SoundFxVolume));
        Assert.Equal(0.5f, music.value);
        Assert.Equal(0.5f, effects.value);
        Assert.All(Volumes(host), v => Assert.Equal(0.5f, v));
    }

    [Fact]
    public void Each_slider_sets_only_its_own_range_of_sources_and_stores_its_volume()
    {
        // Nothing is stored, so both ranges start at 0.5 and an untouched range is easy to
        // recognise.
        var (host, music, effects, _) = Options();
        using var _ = host;

        host.World.Enter(() => music.value = 0.2f);
        var v = Volumes(host);
        Assert.All(v[..15], x => Assert.Equal(0.2f, x));
        Assert.All(v[15..], x => Assert.Equal(0.5f, x));
        // The manager's masterVolume follows the music slider.
        Assert.Equal(0.2f, host.Audio().masterVolume);

        host.World.Enter(() => effects.value = 0.9f);
        v = Volumes(host);
        // Checked again after the effects slider moves, to show that it leaves the music sources
        // alone.
        Assert.All(v[..15], x => Assert.Equal(0.2f, x));
        Assert.All(v[15..], x => Assert.Equal(0.9f, x));
        Assert.Equal(0.2f, host.World.Preferences.GetFloat(PrefKeys.MusicVolume));
        Assert.Equal(0.9f, host.World.Preferences.GetFloat(PrefKeys.SoundFxVolume));
    }
}
