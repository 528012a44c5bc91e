/*
 * Exercises the inventory store against real files in a temporary folder: starting quantities,
 * saving, loading, backups and recovery from damage. A store takes its items from a catalogue,
 * must be initialised before it may save, and hands out item handles whose quantities are changed
 * directly. Persistence objects are passed in on each call, so state passes between stores only
 * through the folder. Messages go to the folder's log, which several tests inspect beside the
 * files.
 */
using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Tests.Storage;

public class InventoryStoreTests
{
    /// <summary>
    /// The last value is the starting quantity. Tests compare quantities in this order, so a new or
    /// moved entry changes the expected lists.
    /// </summary>
    private static readonly ItemDefinition[] Catalogue =
    [
        new("coin", ItemKind.Currency, 0),
        new("greedCoin", ItemKind.Currency, 0),
        new("greedFuel", ItemKind.Item, 50),
        new("car1", ItemKind.Item, 1),
    ];

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the tests write that type out
    /// in full.
    /// </summary>
    private const string File = "inventory.json";
    /// <summary>
    /// Coin and greedFuel differ here from their starting quantities, 111 against 0 and 22 against
    /// 50, so a result shows whether it came from the backup or the catalogue.
    /// </summary>
    private const string GoodBackup = """{ "version": 1, "currencies": { "coin": 111 }, "items": { "greedFuel": 22, "car1": 1 } }""";

    /// <summary>
    /// The store is returned uninitialised, for tests that need one which has not read its file.
    /// </summary>
    private static InventoryStore NewStore(TempFolder temp) => new(Catalogue, temp.Paths, temp.Log.Add);
    private static JsonLocalPersistence NewPersistence() => new(new JsonStoreSerializer());

    private static InventoryStore Started(TempFolder temp)
    {
        var store = NewStore(temp);
        store.Initialize(NewPersistence());
        return store;
    }

    /// <summary>
    /// Tries currencies first and then items, because each lookup answers only for its own kind. An
    /// unknown id ends in a null reference and fails the test.
    /// </summary>
    private static int Q(InventoryStore store, string id) => (store.FindCurrency(id) ?? store.FindItem(id))!.quantity;

    [Fact]
    public void Saved_quantities_come_back_in_a_new_store_over_the_same_folder()
    {
        using var temp = new TempFolder();
        var first = Started(temp);
        // Direct assignment is not clamped, unlike Add, so the extreme and negative values must
        // survive the round trip unchanged.
        first.FindCurrency("coin")!.quantity = int.MaxValue;
        first.FindCurrency("greedCoin")!.quantity = int.MinValue;
        first.FindItem("greedFuel")!.quantity = -1;
        first.Save(NewPersistence());

        var second = Started(temp);

        Assert.Equal(temp.File(File), second.DefaultFile);
        // car1 was never touched, so it comes back with its starting quantity of 1.
        Assert.Equal([int.MaxValue, int.MinValue, -1, 1], Catalogue.Select(d => Q(second, d.Id)));
    }

    [Fact]
    public void A_fresh_install_starts_at_the_catalogue_and_writes_nothing_until_saved()
    {
        using var temp = new TempFolder();

        var store = Started(temp);

        Assert.Equal([0, 0, 50, 1], Catalogue.Select(d => Q(store, d.Id)));
        // Initialising alone must not create a file; only an explicit save does.
        Assert.Empty(temp.Files());
        Assert.Empty(temp.Log);
    }

    [Fact]
    public void Only_the_first_initialise_reads_the_file()
    {
        using var temp = new TempFolder();
        var store = Started(temp);
        Assert.True(store.IsInitialized);
        store.FindCurrency("coin")!.quantity = 9;
        temp.Write(File, """{ "currencies": { "coin": 7 }, "items": {} }""");

        // The file now says 7, but a second call must not replace the 9 held in memory.
        store.Initialize(NewPersistence());

        Assert.Equal(9, Q(store, "coin"));
    }

    [Fact]
    public void Load_undoes_unsaved_changes_through_handles_taken_earlier()
    {
        using var temp = new TempFolder();
        var store = Started(temp);
        // Handles are taken before the save and load on purpose: Load has to write into these same
        // objects, or code holding them would go on showing stale numbers.
        var coin = store.FindCurrency("coin")!;
        var car1 = store.FindItem("car1")!;
        car1.quantity = 0;
        coin.quantity = 5;
        store.Save(NewPersistence());
        coin.quantity = 99;
        car1.quantity = 1;

        store.Load(NewPersistence());

        // The saved state was coin 5 and car1 0. The later 99 and 1 were never saved, so both are
        // undone.
        Assert.Equal((5, 0), (coin.quantity, car1.quantity));
    }

    [Fact]
    public void Without_a_saved_file_load_returns_to_the_starting_quantities()
    {
        using var temp = new TempFolder();
        var store = Started(temp);
        store.FindItem("greedFuel")!.quantity = 3;

        // No file exists, so Load must reset the 3 to the catalogue's 50 instead of leaving memory
        // as it is.
        store.Load(NewPersistence());

        Assert.Equal(50, Q(store, "greedFuel"));
    }

    [Fact]
    public void Lookups_respect_the_kind_of_the_item()
    {
        using var temp = new TempFolder();
        // Lookups work before initialisation, since the handles come from the catalogue.
        var store = NewStore(temp);

        Assert.Null(store.FindItem("coin"));
        Assert.Null(store.FindCurrency("greedFuel"));
        Assert.Null(store.FindItem("nothing"));
        Assert.Same(store.FindItem("car1"), store.FindItem("car1"));
    }

    [Fact]
    public void A_catalogue_with_a_repeated_id_is_refused()
    {
        using var temp = new TempFolder();

        // The repeated id has another kind here and is still refused: ids are unique across
        // currencies and items together.
        Assert.Throws<ArgumentException>(() => new InventoryStore([.. Catalogue, new("coin", ItemKind.Item, 3)], temp.Paths));
    }

    [Fact]
    public void A_save_keeps_the_previous_file_as_backup_and_leaves_no_temporary_file()
    {
        using var temp = new TempFolder();
        var store = Started(temp);
        store.FindCurrency("coin")!.quantity = 1;
        store.Save(NewPersistence());
        store.FindCurrency("coin")!.quantity = 2;

        // The second save turns the file holding 1 into the backup and writes 2 in its place. The
        // exact file list also rules out a leftover temporary file.
        store.Save(NewPersistence());

        Assert.Equal([File, File + ".bak"], temp.Files());
        Assert.Contains("\"coin\": 2", System.IO.File.ReadAllText(temp.File(File)));
        Assert.Contains("\"coin\": 1", System.IO.File.ReadAllText(temp.File(File + ".bak")));
    }

    [Fact]
    public void A_store_that_never_read_its_file_does_not_save_over_it()
    {
        using var temp = new TempFolder();
        temp.Write(File, """{ "currencies": { "coin": 5 }, "items": {} }""");

        // Saving without having read would replace the player's 5 with the starting 0, so the
        // store declines and logs it.
        NewStore(temp).Save(NewPersistence());

        Assert.Equal(5, Q(Started(temp), "coin"));
        // Both stores write to the same log, so this allows one entry in total.
        Assert.Single(temp.Log);
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_game_goes_on()
    {
        using var temp = new TempFolder();
        // A plain file with the folder's name makes it impossible to write anything below it,
        // which forces the save to fail.
        temp.Write("blocker", "a file where the data folder should be");
        var store = new InventoryStore(Catalogue, new DataPaths(temp.File("blocker")), temp.Log.Add);
        store.Initialize(NewPersistence());

        // The failure must end in the log; an exception escaping here would fail the test.
        store.Save(NewPersistence());

        Assert.Contains(temp.Log, l => l.Contains("could not be saved"));
    }

    /// <summary>
    /// A file unusable as a whole is moved aside and the backup takes over, or the catalogue if
    /// there is none. If only single entries are bad, the good ones are kept and the rest filled
    /// from the backup, then the catalogue: with car1 readable as 0, coin and greedFuel become 111
    /// and 22. Missing ids alone leave the file untouched, unless a backup supplies a value. The
    /// range row lies outside the 32-bit limits of 2147483647 and -2147483648.
    /// </summary>
    public static TheoryData<string, string, string?, int, int, int, string> DamagedFiles() => new()
    {
        // case, file, backup (null: none), coin, greedFuel, car1 after the load, what happens to the file
        { "garbage", "this is not JSON", GoodBackup, 111, 22, 1, "moved aside" },
        { "truncated", """{ "version": 1, "currencies": { "coin": 5""", GoodBackup, 111, 22, 1, "moved aside" },
        { "empty, no backup", "", null, 0, 50, 1, "moved aside" },
        { "not an object", "[1, 2, 3]", null, 0, 50, 1, "moved aside" },
        { "a section that is not an object", """{ "currencies": [5], "items": {} }""", GoodBackup, 111, 22, 1, "moved aside" },
        { "a version this game does not know", """{ "version": 2, "currencies": { "coin": 5 } }""", GoodBackup, 111, 22, 1, "moved aside" },
        { "damaged backup too", "{{{", "nor this", 0, 50, 1, "both moved aside" },
        { "wrong types take the backup's value", """{ "currencies": { "coin": "7" }, "items": { "greedFuel": 7.5, "car1": 0 } }""", GoodBackup, 111, 22, 0, "copied aside" },
        { "null and true", """{ "currencies": { "coin": null }, "items": { "greedFuel": true, "car1": 0 } }""", null, 0, 50, 0, "copied aside" },
        { "out of range", """{ "currencies": { "coin": 3000000000 }, "items": { "greedFuel": -2147483649, "car1": 0 } }""", null, 0, 50, 0, "copied aside" },
        { "unknown ids and a currency among the items", """{ "currencies": { "coin": 7, "gems": 3 }, "items": { "greedFuel": 9, "coin": 4 } }""", null, 7, 9, 1, "untouched" },
        { "missing ids take their starting quantity", """{ "currencies": { "coin": 7 }, "items": {} }""", null, 7, 50, 1, "untouched" },
        { "missing ids take the backup's value", """{ "currencies": { "coin": 7 }, "items": {} }""", GoodBackup, 7, 22, 1, "copied aside" },
        { "byte-order mark and a comment from an editor", "\uFEFF{ // edited\n \"currencies\": { \"coin\": 7, }, \"items\": {}, }", null, 7, 50, 1, "untouched" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_never_crashes_and_is_never_lost(string name, string file, string? backup, int coin, int fuel, int car1, string afterwards)
    {
        using var temp = new TempFolder();
        temp.Write(File, file);
        if (backup is not null) temp.Write(File + ".bak", backup);

        var store = Started(temp);

        Assert.True((coin, fuel, car1) == (Q(store, "coin"), Q(store, "greedFuel"), Q(store, "car1")), $"{name}: {string.Join(" | ", temp.Log)}");
        // Gives null for a file that does not exist, so a row without a backup can be compared in
        // the same way as one with it.
        string? Read(string n) => System.IO.File.Exists(temp.File(n)) ? System.IO.File.ReadAllText(temp.File(n)) : null;
        switch (afterwards)
        {
            case "moved aside":
                // The damaged text must be kept exactly, so that nothing the player had is lost.
                Assert.Equal(file, Read(File + ".corrupt-1"));
                // The backup is put back in place so that the next start finds it too.
                Assert.Equal(backup, Read(File));
                break;
            case "both moved aside":
                Assert.Equal(file, Read(File + ".corrupt-1"));
                Assert.Equal(backup, Read(File + ".bak.corrupt-1"));
                // With neither file usable there is nothing to put back, so the main name stays
                // free until the next save.
                Assert.Null(Read(File));
                break;
            case "copied aside":
                Assert.Equal(file, Read(File + ".corrupt-1"));
                // The file is still partly good, so it stays in place as it was, next to the copy.
                Assert.Equal(file, Read(File));
                break;
            default:
                Assert.DoesNotContain(temp.Files(), f => f.Contains("corrupt"));
                break;
        }
        // Whatever is set aside must also be logged. The row with unknown ids leaves the file
        // alone but must still leave a message; the other untouched rows are not checked for one.
        if (afterwards != "untouched" || name.StartsWith("unknown")) Assert.NotEmpty(temp.Log);
    }

    [Fact]
    public void Kept_files_survive_later_saves_and_later_damage()
    {
        using var temp = new TempFolder();
        temp.Write(File, "first damage");
        var store = Started(temp);
        store.FindCurrency("coin")!.quantity = 3;
        store.Save(NewPersistence());
        // Saved twice because the first save finds no earlier file to keep: the damaged one was
        // moved aside. Only the second leaves a backup holding 3, which the load below needs.
        store.Save(NewPersistence());
        temp.Write(File, "second damage");

        store.Load(NewPersistence());

        Assert.Equal(3, Q(store, "coin"));
        Assert.Equal("first damage", System.IO.File.ReadAllText(temp.File(File + ".corrupt-1")));
        // The number counts up to a free name, so the second damaged file does not overwrite the
        // first.
        Assert.Equal("second damage", System.IO.File.ReadAllText(temp.File(File + ".corrupt-2")));
    }

    [Fact]
    public void Starting_again_over_the_same_bad_entry_keeps_one_copy()
    {
        using var temp = new TempFolder();
        temp.Write(File, """{ "currencies": { "coin": 1.5 }, "items": {} }""");

        Started(temp);
        // A quantity of 1.5 is rejected but the file stays in place, so this start meets the same
        // content again. It must recognise the copy already kept, or each start would add another.
        Started(temp);

        Assert.Equal([File, File + ".corrupt-1"], temp.Files());
    }
}

/// <summary>
/// Covers the arithmetic of a handle alone; its store is never initialised, so no file is involved.
/// </summary>
public class ItemHandleTests
{
    /// <summary>
    /// The sum must not wrap: 2147483646 + 2 passes the limit and stops at 2147483647. Below zero
    /// it stops at 0, as with 100 - 150, and a negative start is raised too: -5 + 2 = -3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 15)]
    [InlineData(int.MaxValue - 1, 2, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, -150, 0)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(-5, 2, 0)]
    public void Adding_saturates_between_zero_and_the_32_bit_limit(int start, int amount, int expected)
    {
        using var temp = new TempFolder();
        var item = new InventoryStore([new("coin", ItemKind.Currency, 0)], temp.Paths).FindCurrency("coin")!;
        item.quantity = start;

        item.Add(amount);

        Assert.Equal(expected, item.quantity);
    }
}

public class InventoryBackupTests
{
    [Fact]
    public void An_id_only_the_backup_knows_does_not_hold_the_backup_back()
    {
        using var temp = new TempFolder();
        // Written by a version of the game whose catalogue had one more item.
        temp.Write("inventory.json", """{ "version": 1, "currencies": { "coin": 5 }, "items": {} }""");
        // The retired id is not in the catalogue below, so it must not count as a value missing
        // from the main file, which would have that file copied aside.
        temp.Write("inventory.json.bak", """{ "version": 1, "currencies": { "coin": 4 }, "items": { "retired": 1 } }""");
        var store = new InventoryStore([new("coin", ItemKind.Currency, 0)], temp.Paths, temp.Log.Add);
        var persistence = new JsonLocalPersistence(new JsonStoreSerializer());
        // Needed before the save, as a store that has not read its file does not write over it.
        store.Initialize(persistence);

        store.FindCurrency("coin")!.quantity = 6;
        store.Save(persistence);

        // The previous file with 5 has replaced the older backup with 4, so backups go on rotating
        // normally despite the unknown id.
        Assert.Contains("\"coin\": 5", System.IO.File.ReadAllText(temp.File("inventory.json.bak")));
        Assert.DoesNotContain(temp.Files(), f => f.Contains("corrupt"));
    }
}
