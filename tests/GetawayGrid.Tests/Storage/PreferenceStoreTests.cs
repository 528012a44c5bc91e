/*
 * Exercises the preference store over real files in a temporary folder. Setters change values in
 * memory and mark the store dirty; FlushIfDirty or Dispose then writes them to preferences.json. A
 * second store built over the same paths plays the next run of the game, so what it reads must
 * have come from disk. Damaged files are put in place before the store is built, since there is no
 * separate load call.
 */
using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file calls below spell out the
    /// namespace.
    /// </summary>
    private const string File = "preferences.json";

    [Fact]
    public void Keys_never_set_read_as_zero_and_nothing_is_written_for_them()
    {
        using var temp = new TempFolder();
        using (var store = new PreferenceStore(temp.Paths, temp.Log.Add))
        {
            Assert.False(store.HasKey("FOV"));
            Assert.Equal(0, store.GetInt("FOV"));
            Assert.Equal(0f, store.GetFloat("MusicVolume"));
            // Reading must neither create the keys nor mark the store dirty, or this flush would
            // write a file.
            store.FlushIfDirty();
        }

        Assert.Empty(temp.Files());
    }

    [Fact]
    public void Values_set_and_flushed_are_read_back_exactly_by_the_next_run()
    {
        using var temp = new TempFolder();
        var paths = new DataPaths(temp.File("data"), temp.File("config"));
        var store = new PreferenceStore(paths, temp.Log.Add);
        store.SetInt("FOV", 2);
        store.SetInt("low", int.MinValue);
        store.SetFloat("MusicVolume", 0.1f);
        store.SetFloat("cameraPos", -26f);
        // JSON has no number for NaN or infinity, so these two values test that the file format
        // can still carry them.
        store.SetFloat("odd", float.NaN);
        store.SetFloat("far", float.NegativeInfinity);
        store.FlushIfDirty();

        // The first store is not disposed, so only the explicit flush can have written what this
        // one reads.
        var next = new PreferenceStore(paths, temp.Log.Add);

        Assert.True(System.IO.File.Exists(Path.Combine(paths.ConfigDir, File)));
        Assert.Equal((2, int.MinValue), (next.GetInt("FOV"), next.GetInt("low")));
        Assert.Equal([0.1f, -26f, float.NaN, float.NegativeInfinity], new[] { "MusicVolume", "cameraPos", "odd", "far" }.Select(next.GetFloat));
        Assert.Empty(temp.Log);
    }

    [Fact]
    public void Shutting_down_writes_what_is_pending()
    {
        using var temp = new TempFolder();
        // No flush is called here; leaving the using block is what writes the value.
        using (var store = new PreferenceStore(temp.Paths))
            store.SetInt("GreedUp", 4);

        Assert.Equal(4, new PreferenceStore(temp.Paths).GetInt("GreedUp"));
    }

    [Fact]
    public void Storing_the_value_a_key_already_holds_is_no_change()
    {
        using var temp = new TempFolder();
        var store = new PreferenceStore(temp.Paths);
        store.SetInt("FOV", 1);
        store.SetFloat("MusicVolume", 0.5f);
        store.FlushIfDirty();

        // The flush above cleared the dirty flag, so these calls show that setting an equal value
        // does not raise it again.
        store.SetInt("FOV", 1);
        store.SetFloat("MusicVolume", 0.5f);
        Assert.False(store.IsDirty);
        store.SetFloat("MusicVolume", 0.6f);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void A_key_holds_the_type_it_was_last_set_with()
    {
        using var temp = new TempFolder();
        var store = new PreferenceStore(temp.Paths);
        // Two keys change type, one in each direction. The later set replaces the earlier value,
        // so reading a key as its former type gives zero after a reload.
        store.SetInt("cameraPos", 3);
        store.SetFloat("cameraPos", 1.5f);
        store.SetFloat("PlayerCar", 2f);
        store.SetInt("PlayerCar", 2);
        store.SetInt("gone", 1);
        Assert.True(store.DeleteKey("gone"));
        store.FlushIfDirty();

        var next = new PreferenceStore(temp.Paths);

        Assert.Equal((0, 1.5f), (next.GetInt("cameraPos"), next.GetFloat("cameraPos")));
        Assert.Equal((2, 0f), (next.GetInt("PlayerCar"), next.GetFloat("PlayerCar")));
        Assert.True(next.HasKey("cameraPos"));
        Assert.False(next.HasKey("gone"));
    }

    /// <summary>
    /// The first two rows cannot be parsed, so both values come from the backup. The last two can,
    /// so only bad entries fall back: FOV, given as a string or as 1.0, becomes 2 while GreedUp
    /// keeps the file's 3.
    /// </summary>
    public static TheoryData<string, string, int, int, string> DamagedFiles() => new()
    {
        // case, file, FOV and GreedUp after the load (backup holds FOV 2, GreedUp 6), what happens to the file
        { "garbage", "\0\0\0\0", 2, 6, "moved aside" },
        { "truncated", """{ "ints": { "FOV": 1, """, 2, 6, "moved aside" },
        { "wrong types take the backup's value", """{ "ints": { "FOV": "1", "GreedUp": 3 }, "floats": { "MusicVolume": 1e300, "cameraPos": "near" } }""", 2, 3, "copied aside" },
        { "fraction under ints", """{ "ints": { "FOV": 1.0, "GreedUp": 3 }, "floats": {} }""", 2, 3, "copied aside" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_falls_back_and_is_kept(string name, string file, int fov, int greedUp, string afterwards)
    {
        using var temp = new TempFolder();
        temp.Write(File, file);
        temp.Write(File + ".bak", """{ "version": 1, "ints": { "FOV": 2, "GreedUp": 6 }, "floats": {} }""");

        var store = new PreferenceStore(temp.Paths, temp.Log.Add);
        // A changed value makes the store dirty, so the flush below has something to write.
        store.SetFloat("SoundFXVolume", 0.25f);
        store.FlushIfDirty();

        Assert.True((fov, greedUp) == (store.GetInt("FOV"), store.GetInt("GreedUp")), name);
        // 1e300 does not fit a float and the backup holds no MusicVolume to fall back on, so the
        // key stays unset.
        Assert.False(store.HasKey("MusicVolume"));
        Assert.Equal(file, System.IO.File.ReadAllText(temp.File(File + ".corrupt-1")));
        Assert.Equal(0.25f, new PreferenceStore(temp.Paths).GetFloat("SoundFXVolume"));
        Assert.NotEmpty(temp.Log);
        // After a partial load the surviving entry must be written back to the main file, not just
        // held in memory.
        if (afterwards == "copied aside")
            Assert.Contains("\"GreedUp\": 3", System.IO.File.ReadAllText(temp.File(File)));
    }

    [Fact]
    public void A_failing_write_is_logged_once_and_kept_pending()
    {
        using var temp = new TempFolder();
        temp.Write("blocker", "a file where the config folder should be");
        var store = new PreferenceStore(new DataPaths(temp.File("blocker")), temp.Log.Add);
        store.SetInt("FOV", 1);

        // Each pass stands for a frame. The store stays dirty after a failed write, and the
        // repeated flushes must not add a log line each.
        for (var frame = 0; frame < 3; frame++) store.FlushIfDirty();

        Assert.Single(temp.Log);
        Assert.True(store.IsDirty);
    }
}
