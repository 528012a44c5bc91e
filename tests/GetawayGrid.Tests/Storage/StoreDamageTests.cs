/*
 * Runs the inventory, preference and results stores through the same damage, each behind a
 * StoreUnderTest adapter that hides its layout and how it is started and saved. A test puts a main
 * file and usually a .bak in a temporary folder, starts the store, and checks the value read, the
 * copy kept as .corrupt-1 and the untouched backup. It then saves and starts again, to show that
 * recovery lasts. StorePropertyTests repeats this with random files, using the adapters from
 * StoreDamageTests.
 */
using System.Diagnostics;
using System.Text;
using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Tests.Storage;

/// <summary>
/// Both stores, one way: a store started over a folder whose file is damaged in some way, with a
/// good backup beside it. Layouts differ (currencies and items, ints and floats), so each case is
/// written once with placeholders for the two section names and the key under test.
/// </summary>
public abstract class StoreUnderTest
{
    public abstract string File { get; }
    public abstract string First { get; }
    public abstract string Second { get; }
    public const string Key = "coin";
    /// <summary>
    /// Differs from the 5 in the damaged files and from the small numbers the tests save, so the
    /// value read tells which file it came from.
    /// </summary>
    public const int BackupValue = 100000;

    /// <summary>A complete file of ours holding <paramref name="value"/> under the key.</summary>
    public string Good(int value) => Fill($$"""{ "version": 1, "{A}": { "{K}": {{value}} }, "{B}": {} }""");

    /// <summary>
    /// Plain text replacement, so the braces of the JSON need no escaping. For the inventory, {A},
    /// {B} and {K} become currencies, items and coin.
    /// </summary>
    public string Fill(string template) => template.Replace("{A}", First).Replace("{B}", Second).Replace("{K}", Key);

    /// <summary>Starts the store the way the game does and reads the key.</summary>
    public abstract int Start(TempFolder temp);

    /// <summary>What the key reads when a clean file does not mention it.</summary>
    public abstract int WhenAbsent { get; }

    /// <summary>Starts the store, sets the key and saves.</summary>
    public abstract void Save(TempFolder temp, int value);

    /// <summary>
    /// Gives each theory case a readable store name in the test output.
    /// </summary>
    public override string ToString() => GetType().Name;
}

public sealed class Inventory : StoreUnderTest
{
    /// <summary>
    /// The coin default is 0, so reading 100000 proves that the backup was used and not the
    /// catalogue.
    /// </summary>
    private static readonly ItemDefinition[] Catalogue = [new(Key, ItemKind.Currency, 0), new("greedFuel", ItemKind.Item, 50)];
    public override string File => "inventory.json";
    public override string First => "currencies";
    public override string Second => "items";

    /// <summary>
    /// Initialize is what reads the file, so an adapter method that skipped it would see catalogue
    /// defaults only.
    /// </summary>
    private static InventoryStore Started(TempFolder temp)
    {
        var store = new InventoryStore(Catalogue, temp.Paths, temp.Log.Add);
        store.Initialize(new JsonLocalPersistence(new JsonStoreSerializer()));
        return store;
    }

    public override int Start(TempFolder temp) => Started(temp).FindCurrency(Key)!.quantity;

    // An id is never dropped from the inventory: one the file lost comes back from the backup.
    public override int WhenAbsent => BackupValue;

    /// <summary>
    /// Loads first, as the game would, so the save also exercises what the store remembers about a
    /// damaged file.
    /// </summary>
    public override void Save(TempFolder temp, int value)
    {
        var store = Started(temp);
        store.FindCurrency(Key)!.quantity = value;
        store.Save(new JsonLocalPersistence(new JsonStoreSerializer()));
    }
}

public sealed class Preferences : StoreUnderTest
{
    public override string File => "preferences.json";
    public override string First => "ints";
    public override string Second => "floats";

    public override int Start(TempFolder temp) => new PreferenceStore(temp.Paths, temp.Log.Add).GetInt(Key);

    // A deleted key stays deleted.
    public override int WhenAbsent => 0;

    public override void Save(TempFolder temp, int value)
    {
        // Disposing the store at the end of the method writes the value; there is no explicit
        // flush.
        using var store = new PreferenceStore(temp.Paths, temp.Log.Add);
        store.SetInt(Key, value);
    }
}

public sealed class Results : StoreUnderTest
{
    public override string File => "results.json";
    public override string First => "totals";
    public override string Second => "levels";

    public override int Start(TempFolder temp) => new ResultsStore(temp.Paths, temp.Log.Add).Total(Key);

    // A total, like a best, is never given up: one the file lost comes back from the backup.
    public override int WhenAbsent => BackupValue;

    public override void Save(TempFolder temp, int value)
    {
        var store = new ResultsStore(temp.Paths, temp.Log.Add);
        // Record adds to a total rather than setting it, so the difference is passed. With 100000
        // loaded and 7 wanted, it adds -99993.
        store.Record("Level 1", new LevelBest(10, 5, 1, 2), [(Key, value - store.Total(Key))]);
    }
}

public class StoreDamageTests
{
    /// <summary>
    /// Shared by the theories in both test classes. The adapters hold no state of their own; the
    /// files live in each test's folder.
    /// </summary>
    public static readonly StoreUnderTest[] Stores = [new Inventory(), new Preferences(), new Results()];

    private static readonly byte[] RandomBytes = RandomFill(400, 7);

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomFill(int n, int seed)
    {
        var bytes = new byte[n];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Damaged contents, with {A}, {B} and {K} standing for the two sections and the key.</summary>
    private static readonly (string Case, string Text)[] DamagedTexts =
    [
        ("a version that is a string", """{ "version": "1", "{A}": { "{K}": 5 }, "{B}": {} }"""),
        ("a version that is null", """{ "version": null, "{A}": { "{K}": 5 }, "{B}": {} }"""),
        ("a future version", """{ "version": 2, "{A}": { "{K}": 5 }, "{B}": {} }"""),
        ("an empty object", "{}"),
        ("only a version", """{ "version": 1 }"""),
        ("a section missing", """{ "version": 1, "{A}": { "{K}": 5 } }"""),
        ("a section that is a list", """{ "version": 1, "{A}": [5], "{B}": {} }"""),
        ("a section that is a string", """{ "version": 1, "{A}": { "{K}": 5 }, "{B}": "none" }"""),
        ("not an object", "[1, 2, 3]"),
        ("truncated", """{ "version": 1, "{A}": { "{K}": 5"""),
        ("empty", ""),
        ("deep nesting", """{ "version": 1, "{A}": { "{K}": """ + new string('[', 5000) + new string(']', 5000) + """ }, "{B}": {} }"""),
    ];

    /// <summary>One entry that is not a 32-bit integer; the rest of the file is fine.</summary>
    private static readonly string[] BadEntries = ["\"123456\"", "123456.5", "null", "1e308", "4294967296", "-2147483649", "true", "{}"];

    /// <summary>
    /// Pairs each store with 12 damaged texts and 8 special cases, 60 in all. Only the case name is
    /// passed on, which keeps huge or unprintable contents out of the test names; PlaceMain turns
    /// the name back into a file.
    /// </summary>
    public static TheoryData<StoreUnderTest, string> DamagedCases()
    {
        var data = new TheoryData<StoreUnderTest, string>();
        foreach (var store in Stores)
        {
            foreach (var (name, _) in DamagedTexts) data.Add(store, name);
            foreach (var name in new[] { "random bytes", "invalid UTF-8", "larger than any store", "missing", "a folder", "a link to /dev/zero", "a link to /dev/urandom", "a FIFO" })
                data.Add(store, name);
        }
        return data;
    }

    /// <summary>
    /// Creates the main file for a case. The named cases need raw bytes, a great size or something
    /// other than a regular file; the rest are looked up in DamagedTexts, where Single throws on an
    /// unknown or repeated name.
    /// </summary>
    private static void PlaceMain(StoreUnderTest store, TempFolder temp, string name)
    {
        var path = temp.File(store.File);
        switch (name)
        {
            case "random bytes": System.IO.File.WriteAllBytes(path, RandomBytes); break;
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte. The JSON
            // around the pair is well formed, so the encoding is the one thing wrong.
            case "invalid UTF-8": System.IO.File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(store.Fill("""{ "version": 1, "{A}": { "{K}": 5 }, "{B}": { "x""")), 0xC3, 0x28, .. "\": 1 } }"u8]); break;
            // The padding is 17 << 20, or 17,825,792 characters, inside valid JSON, so size alone
            // must cause the refusal.
            case "larger than any store": System.IO.File.WriteAllText(path, store.Fill("""{ "version": 1, "{A}": { "{K}": 5 }, "{B}": { "pad": "x""") + new string('x', 17 << 20) + "\" } }"); break;
            case "missing": break;
            case "a folder": Directory.CreateDirectory(path); break;
            // Reading this device never reaches an end, so a store that read the whole file before
            // checking it would not return.
            case "a link to /dev/zero": System.IO.File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to /dev/urandom": System.IO.File.CreateSymbolicLink(path, "/dev/urandom"); break;
            // Opening a FIFO for reading normally blocks until a writer appears, so a store that
            // simply opened it would hang at start.
            case "a FIFO": Process.Start("mkfifo", path).WaitForExit(); break;
            default: temp.Write(store.File, store.Fill(DamagedTexts.Single(c => c.Case == name).Text)); break;
        }
    }

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void A_damaged_file_keeps_the_backups_progress_and_is_kept_aside(StoreUnderTest store, string name)
    {
        // These cases need Linux devices or mkfifo and pass without checking anything elsewhere.
        // The single | binds tighter than &&, so the system check applies to both names.
        if (!OperatingSystem.IsLinux() && name.Contains("/dev/") | name.Contains("FIFO")) return;
        using var temp = new TempFolder();
        temp.Write(store.File + ".bak", store.Good(StoreUnderTest.BackupValue));
        PlaceMain(store, temp, name);
        // Null where there are no bytes to compare: nothing is there, or the path is a folder, a
        // device link or a FIFO, which cannot be read back like a file.
        var before = name == "missing" || name.Contains("/dev/") || name is "a folder" or "a FIFO" ? null : System.IO.File.ReadAllBytes(temp.File(store.File));

        Assert.True(StoreUnderTest.BackupValue == store.Start(temp), $"{name}: {string.Join(" | ", temp.Log)}");

        if (name != "missing")
        {
            Assert.NotEmpty(temp.Log);
            // For a link, folder or FIFO, the entry itself must turn up under this name, so
            // existence is checked apart from contents.
            var kept = temp.File(store.File + ".corrupt-1");
            Assert.True(Path.Exists(kept), $"{name}: nothing kept aside");
            if (before is not null) Assert.Equal(before, System.IO.File.ReadAllBytes(kept));
        }
        // The next saves go through and never put a file that did not load cleanly over the backup.
        store.Save(temp, 7);
        // A save normally turns the previous main file into the backup. Here that would replace
        // 100000 with damaged data, so the backup must still match what the test wrote.
        Assert.Equal(store.Good(StoreUnderTest.BackupValue), System.IO.File.ReadAllText(temp.File(store.File + ".bak")));
        Assert.Equal(7, store.Start(temp));
    }

    /// <summary>
    /// Pairs each store with the 8 bad entries, 24 cases in all.
    /// </summary>
    public static TheoryData<StoreUnderTest, string> BadEntryCases()
    {
        var data = new TheoryData<StoreUnderTest, string>();
        foreach (var store in Stores)
            foreach (var entry in BadEntries)
                data.Add(store, entry);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadEntryCases))]
    public void A_bad_entry_takes_the_backups_value_and_the_backup_survives_the_next_save(StoreUnderTest store, string entry)
    {
        using var temp = new TempFolder();
        // The entry goes in unquoted, so the text in BadEntries is the JSON value itself.
        // 4294967296 and -2147483649 are whole numbers that lie outside the 32-bit range.
        var bad = store.Fill($$"""{ "version": 1, "{A}": { "{K}": {{entry}} }, "{B}": {} }""");
        temp.Write(store.File, bad);
        temp.Write(store.File + ".bak", store.Good(StoreUnderTest.BackupValue));

        Assert.Equal(StoreUnderTest.BackupValue, store.Start(temp));
        // The main file could be read in part, yet its exact text must still be kept, since the
        // next save overwrites it.
        Assert.Equal(bad, System.IO.File.ReadAllText(temp.File(store.File + ".corrupt-1")));

        store.Save(temp, 8);
        // A file with even one bad entry does not count as a clean load and must not become the
        // backup.
        Assert.Equal(store.Good(StoreUnderTest.BackupValue), System.IO.File.ReadAllText(temp.File(store.File + ".bak")));
        Assert.Equal(8, store.Start(temp));
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void A_linked_store_file_is_saved_through_the_link(StoreUnderTest store)
    {
        using var temp = new TempFolder();
        using var elsewhere = new TempFolder();
        elsewhere.Write(store.File, store.Good(5));
        // The link is created directly, not through temp.Write, so its folder has to exist first.
        Directory.CreateDirectory(temp.Path);
        var link = temp.File(store.File);
        System.IO.File.CreateSymbolicLink(link, elsewhere.File(store.File));

        Assert.Equal(5, store.Start(temp));
        store.Save(temp, 6);
        // The second save moves the 6 into the backup and puts 9 in the main file, which the
        // checks on the target's folder rely on.
        store.Save(temp, 9);

        // Replacing the file by a rename onto the link's own path would leave a regular file here
        // and the target out of date.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        // Neither a backup nor a temporary file may appear beside the link.
        Assert.Equal([store.File], temp.Files());
        Assert.Equal(9, store.Start(temp));
        // The target's folder holds the backup, so the link's target is a complete store on its own.
        Assert.Equal([store.File, store.File + ".bak"], elsewhere.Files());
        Assert.Equal(9, store.Start(elsewhere));
        System.IO.File.Delete(elsewhere.File(store.File));
        // With the target gone the store falls back to its backup, which holds the save before
        // last, 6.
        Assert.Equal(6, store.Start(elsewhere));
    }

    public static TheoryData<StoreUnderTest> StoreKinds() => [.. Stores];

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void A_temporary_file_left_by_a_crash_is_removed_at_start(StoreUnderTest store)
    {
        using var temp = new TempFolder();
        temp.Write(store.File, store.Good(5));
        // Ten characters of a valid file stand for a write cut short. The main file is intact, so
        // its 5 must win and the leftover must go.
        temp.Write(store.File + ".tmp", store.Good(6)[..10]);

        Assert.Equal(5, store.Start(temp));

        Assert.Equal([store.File], temp.Files());
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void A_folder_in_place_of_the_file_is_named_as_such(StoreUnderTest store)
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File(store.File));

        // There is no backup this time, so the stores fall back to their own starting value, which
        // is 0 for the key in all three.
        Assert.Equal(0, store.Start(temp));

        Assert.Contains(temp.Log, l => l.Contains("is a folder, not a file"));
        // Opening a folder as a file makes .NET report that access is denied, which would send the
        // player looking for a permission problem.
        Assert.DoesNotContain(temp.Log, l => l.Contains("denied"));
    }
}

public class StorePropertyTests
{
    /// <summary>
    /// A random JSON value, biased toward the store's own shape so that the checks behind the
    /// top level are reached too. <paramref name="held"/> is what a careful reader may give for the
    /// key besides the backup's value: the 32-bit integer placed there, or the store's value for a
    /// key that a clean file does not mention.
    /// </summary>
    private static string RandomFile(StoreUnderTest store, Random r, out int? held)
    {
        // Stands unless a usable integer is written for the key below. It is 0 for preferences and
        // 100000 for the other two, where a lost key comes back from the backup.
        held = store.WhenAbsent;
        // One file in four is any JSON value at all, often not even an object.
        if (r.Next(4) == 0) return RandomValue(r, 0);
        var parts = new List<string>();
        // One draw in five leaves the version out, one writes the valid 1, and three write a
        // random value.
        switch (r.Next(5))
        {
            case 0: break;
            case 1: parts.Add("\"version\": 1"); break;
            default: parts.Add("\"version\": " + RandomValue(r, 2)); break;
        }
        foreach (var section in new[] { store.First, store.Second })
        {
            // One section in six is missing, and one in five of the rest is a random value instead
            // of a generated object.
            if (r.Next(6) == 0) continue;
            if (r.Next(5) == 0)
            {
                parts.Add($"\"{section}\": {RandomValue(r, 1)}");
                continue;
            }
            var entries = new List<string>();
            if (section == store.First && r.Next(4) != 0)
            {
                // Computed as a long so that it can leave the 32-bit range: r.Next() reaches about
                // 2.1 billion and the factor goes up to 3, giving roughly -6.4 to 6.4 billion.
                var n = (long)r.Next() * (r.Next(2) == 0 ? 1 : -1) * r.Next(1, 4);
                var value = r.Next(3) == 0 ? RandomValue(r, 1) : n.ToString();
                // 2000000000 becomes the held value, while 3000000000 does not fit an int and
                // leaves it as it was.
                if (value == n.ToString() && n is >= int.MinValue and <= int.MaxValue) held = (int)n;
                entries.Add($"\"{StoreUnderTest.Key}\": {value}");
            }
            // Adds up to two filler entries from nine names, so the same key can occur twice in
            // one section.
            for (var i = r.Next(3); i > 0; i--) entries.Add($"\"k{r.Next(9)}\": {RandomValue(r, 1)}");
            parts.Add($"\"{section}\": {{ {string.Join(", ", entries)} }}");
        }
        return "{ " + string.Join(", ", parts) + " }";
    }

    private static string RandomValue(Random r, int depth) => (depth > 3 ? r.Next(6) : r.Next(8)) switch
    {
        0 => "null",
        1 => r.Next(2) == 0 ? "true" : "false",
        2 => (r.NextDouble() * Math.Pow(10, r.Next(-5, 320)) * (r.Next(2) == 0 ? 1 : -1)).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        3 => r.Next(int.MinValue, int.MaxValue).ToString(),
        4 => "\"" + new string((char)r.Next('a', 'z'), r.Next(4)) + "\"",
        5 => "\"\\ud800\"",
        6 => "[" + string.Join(", ", Enumerable.Range(0, r.Next(4)).Select(_ => RandomValue(r, depth + 1))) + "]",
        _ => "{" + string.Join(", ", Enumerable.Range(0, r.Next(4)).Select(i => $"\"{(i == 0 ? "version" : "k" + i)}\": {RandomValue(r, depth + 1)}")) + "}",
    };

    [Theory]
    [MemberData(nameof(StoreDamageTests.StoreKinds), MemberType = typeof(StoreDamageTests))]
    public void Random_files_never_throw_and_never_lose_the_backups_progress(StoreUnderTest store)
    {
        // One seeded generator serves all 300 rounds, so the round number in a failure message
        // leads back to the same file on each run.
        var r = new Random(14);
        for (var round = 0; round < 300; round++)
        {
            using var temp = new TempFolder();
            temp.Write(store.File + ".bak", store.Good(StoreUnderTest.BackupValue));
            // Stays null for random bytes. No value equals null, so the backup's value is then the
            // one accepted result.
            int? held = null;
            var asBytes = r.Next(3) == 0;
            if (asBytes)
            {
                var bytes = new byte[r.Next(0, 300)];
                r.NextBytes(bytes);
                System.IO.File.WriteAllBytes(temp.File(store.File), bytes);
            }
            else temp.Write(store.File, RandomFile(store, r, out held));
            // Read before the store starts, because starting may move the file aside.
            var what = asBytes ? "random bytes" : System.IO.File.ReadAllText(temp.File(store.File));

            var value = store.Start(temp);

            Assert.True(value == StoreUnderTest.BackupValue || value == held, $"round {round}: {value} from {what}");
            store.Save(temp, 3);
            // When the value came from the main file, that file may rightly become the next
            // backup, so the check is skipped. It runs when the value came from the backup, or
            // when both would give 100000 and the source cannot be told.
            if (value != held || held == StoreUnderTest.BackupValue)
                Assert.True(store.Good(StoreUnderTest.BackupValue) == System.IO.File.ReadAllText(temp.File(store.File + ".bak")), $"round {round}: backup lost after {what}");
            // However the file was damaged, the save just made must be what the next start reads.
            Assert.Equal(3, store.Start(temp));
        }
    }
}
