/*
 * Checks how SaveHealth tracks whether progress can be written. CheckWritable probes folders up
 * front, and stores given the same instance report the outcome of their writes to it. A successful
 * write clears Failing, yet a later failure does not repeat the log line about unsaved progress.
 */
using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Tests.Storage;

public class SaveHealthTests
{
    [Fact]
    public void A_folder_that_does_not_exist_yet_is_writable_and_checking_leaves_no_trace()
    {
        using var temp = new TempFolder();
        // The folder must exist for the listing below, and starting out empty it shows whether the
        // probe left anything behind.
        Directory.CreateDirectory(temp.Path);
        var health = new SaveHealth(temp.Log.Add);

        health.CheckWritable(temp.File("data/deeper"), temp.Path);

        Assert.Null(health.FailedFolder);
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
        Assert.Empty(temp.Log);
    }

    [Fact]
    public void A_file_in_place_of_the_folder_is_reported_once_with_the_folder_and_why()
    {
        using var temp = new TempFolder();
        temp.Write("blocker", "a file where the data folder should be");
        var health = new SaveHealth(temp.Log.Add);
        var folder = temp.File("blocker");

        health.CheckWritable(folder);
        // Finding the same failure again must not add a second line.
        health.CheckWritable(folder);

        Assert.Equal(folder, health.FailedFolder);
        Assert.True(health.Failing);
        Assert.Single(temp.Log, l => l.StartsWith($"progress cannot be saved in {folder}: ") && l.Contains("is a file, not a folder"));
    }

    [Fact]
    public void Both_stores_report_failed_and_successful_writes()
    {
        using var temp = new TempFolder();
        temp.Write("blocker", "a file where the data folder should be");
        var health = new SaveHealth(temp.Log.Add);
        var blocked = new DataPaths(temp.File("blocker"));
        var inventory = new InventoryStore([new("coin", ItemKind.Currency, 0)], blocked, temp.Log.Add, health);
        inventory.Initialize(new JsonLocalPersistence(new JsonStoreSerializer()));

        inventory.Save(new JsonLocalPersistence(new JsonStoreSerializer()));
        // The failed folder is the blocked path itself, so its parent is the temporary folder.
        Assert.Equal(temp.Path, Path.GetDirectoryName(health.FailedFolder));

        // With the blocking file gone the store can create its folder, and the save that succeeds
        // clears the failure.
        System.IO.File.Delete(temp.File("blocker"));
        inventory.Save(new JsonLocalPersistence(new JsonStoreSerializer()));
        Assert.False(health.Failing);

        // Directory.Delete without the recursive flag needs an empty folder, so the saved file has
        // to go first.
        System.IO.File.Delete(temp.File("blocker/inventory.json"));
        Directory.Delete(temp.File("blocker"));
        temp.Write("blocker", "blocked again");
        var prefs = new PreferenceStore(blocked, temp.Log.Add, health);
        prefs.SetInt("FOV", 1);
        prefs.FlushIfDirty();
        Assert.True(health.Failing);
        // The first failure is the one the player is told about.
        Assert.Single(temp.Log, l => l.StartsWith("progress cannot be saved"));
    }
}
