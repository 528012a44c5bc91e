/*
 * Covers background saving at three levels: SaveWriter alone, the stores that submit to it, and
 * the world and headless host that carry one. A submitted write runs on the writer's thread, while
 * its log lines and outcome are handed back later on the caller's thread, for example during
 * Flush. Stores learn of a failure only at that point, which is when SaveHealth and the dirty flag
 * change. Gates and events fix the order between the two threads, so the tests need no sleeps.
 */
using System.Collections.Concurrent;
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Storage;

/// <summary>
/// The writer on its own thread: what it writes, in which order, what a store reads while a
/// write is in hand, and how the end of each write comes back. A write held at a gate keeps the
/// writer busy, so that what is asked for meanwhile queues up behind it.
/// </summary>
public sealed class SaveWriterTests
{
    /// <summary>
    /// Upper bound on each blocking wait, so that a deadlock fails the test instead of hanging the
    /// run. A passing test does not come near it.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>Inventory files written through a gate the test opens.</summary>
    private sealed class GatedPersistence : IStorePersistence
    {
        private readonly JsonLocalPersistence _inner = new(new JsonStoreSerializer());
        /// <summary>
        /// Starts closed and stays open once set, so later writes pass straight through.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(false);
        /// <summary>
        /// Set when a write begins, which tells the test that the snapshot has left the queue and
        /// can no longer be replaced by a newer one.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new(false);
        /// <summary>
        /// Checked after the gate opens, so a test decides when the failure happens as well as
        /// whether it does.
        /// </summary>
        public bool Fail;

        /// <summary>
        /// Reads skip the gate, so a store can be initialized while writes are still held.
        /// </summary>
        public InventorySnapshot? Read(string file, Action<string> log, Func<string, bool>? knownId = null) => _inner.Read(file, log, knownId);

        public void Write(string file, InventorySnapshot snapshot, Action<string> log)
        {
            Entered.Set();
            if (!Gate.Wait(Wait)) throw new TimeoutException("the test never opened the gate");
            if (Fail) throw new IOException("the disk is full");
            _inner.Write(file, snapshot, log);
        }
    }

    [Fact]
    public void Writes_are_made_in_order_on_the_writer_thread_and_a_file_asked_for_again_is_written_once_with_the_newest_snapshot()
    {
        using var temp = new TempFolder();
        var written = new ConcurrentQueue<(string File, string Snapshot, int Thread)>();
        var gate = new ManualResetEventSlim(false);
        var started = new ManualResetEventSlim(false);
        var ended = new List<(string, int)>();
        // Compared below with the thread ids recorded by the writes, which must differ, and by the
        // callbacks, which must match.
        var caller = Environment.CurrentManagedThreadId;
        using var writer = new SaveWriter(background: true);

        // Submits one write and records both sides of it: written is filled on the writer's
        // thread, hence the concurrent queue, while ended is filled by the two callbacks on the
        // caller's thread and can be a plain list.
        void Ask(string file, string snapshot, bool hold = false) =>
            writer.Submit(temp.File(file), snapshot, log =>
            {
                if (hold)
                {
                    started.Set();
                    gate.Wait(Wait);
                }
                log($"wrote {file} {snapshot}");
                written.Enqueue((file, snapshot, Environment.CurrentManagedThreadId));
            }, line => ended.Add((line, Environment.CurrentManagedThreadId)), _ => ended.Add(($"ended {file} {snapshot}", Environment.CurrentManagedThreadId)));

        Ask("a", "1", hold: true);
        // Without this wait "a" 1 might still be queued when "a" 3 is submitted, and would be
        // replaced instead of written.
        Assert.True(started.Wait(Wait));
        Ask("b", "1");
        Ask("a", "2");
        Ask("c", "1");
        Ask("b", "2");
        Ask("a", "3");

        // While "a" 1 is being written, its newest snapshot is the one still waiting.
        Assert.True(writer.TryGetPending(temp.File("a"), out var a));
        Assert.Equal("3", a);
        Assert.True(writer.TryGetPending(temp.File("b"), out var b));
        Assert.Equal("2", b);
        // Four writes are in hand: "a" 1 at the gate, and "b" 2, "a" 3 and "c" 1 waiting. "b" 1
        // and "a" 2 were replaced and no longer count.
        Assert.Equal(4, writer.InHand);
        // Nothing has been handed back yet, since no write has ended.
        Assert.Empty(ended);

        gate.Set();
        Assert.True(writer.Flush(Wait));

        // A newer snapshot takes over the place of the one it replaces. "b" was queued before "a"
        // and "c", so "b" 2 goes first although it was submitted after "c" 1.
        Assert.Equal(["a 1", "b 2", "a 3", "c 1"], written.Select(w => $"{w.File} {w.Snapshot}"));
        Assert.DoesNotContain(written, w => w.Thread == caller);
        // Each write's lines, then its end, come back on the caller's thread in the order they were made.
        Assert.Equal(["wrote a 1", "ended a 1", "wrote b 2", "ended b 2", "wrote a 3", "ended a 3", "wrote c 1", "ended c 1"], ended.Select(e => e.Item1));
        Assert.All(ended, e => Assert.Equal(caller, e.Item2));
        Assert.False(writer.TryGetPending(temp.File("a"), out _));
        // Submitted counts requests, including the two that were replaced, so it is 6 for 4
        // writes.
        Assert.Equal(6, writer.Submitted);
    }

    [Fact]
    public void A_store_loading_while_its_save_is_in_hand_reads_the_save_not_the_older_file()
    {
        using var temp = new TempFolder();
        ItemDefinition[] catalogue = [new("coin", ItemKind.Currency, 0), new("greedFuel", ItemKind.Item, 50)];
        var persistence = new GatedPersistence();
        using (var writer = new SaveWriter(background: true))
        {
            var store = new InventoryStore(catalogue, temp.Paths, temp.Log.Add, writer: writer);
            store.Initialize(persistence);
            store.FindCurrency("coin")!.quantity = 700;
            store.Save(persistence);
            // The save of 700 is now held at the gate, so the save of 900 has to wait behind it.
            // The load below must pick the waiting one.
            Assert.True(persistence.Entered.Wait(Wait));
            store.FindCurrency("coin")!.quantity = 900;
            store.Save(persistence);
            // A change never saved: the load drops it and takes the newest save.
            store.FindItem("greedFuel")!.quantity = 1;

            // This persistence has no gate and there is no inventory file yet, so the 900 can only
            // come from the writer's pending snapshot.
            store.Load(new JsonLocalPersistence(new JsonStoreSerializer()));

            Assert.Equal((900, 50), (store.FindCurrency("coin")!.quantity, store.FindItem("greedFuel")!.quantity));
            Assert.False(File.Exists(temp.File("inventory.json")));
            // The gate has to open before the using block ends, because disposing the writer waits
            // for the writes still in hand.
            persistence.Gate.Set();
        }

        // A new store without a writer reads the disk alone, which shows that both held saves were
        // finished and the newer one went last.
        var next = new InventoryStore(catalogue, temp.Paths);
        next.Initialize(new JsonLocalPersistence(new JsonStoreSerializer()));
        Assert.Equal(900, next.FindCurrency("coin")!.quantity);
        Assert.False(File.Exists(temp.File("inventory.json.tmp")));
    }

    [Fact]
    public void Closing_the_world_writes_every_store_that_is_still_in_hand()
    {
        using var temp = new TempFolder();
        // The three stores changed below share the world's writer, and nothing flushes them before
        // Dispose.
        var world = new World(GameContent.Create(), new WorldOptions { Paths = temp.Paths, BackgroundSaves = true, Log = new GameLog { WriteToStdErr = false } });
        world.Inventory.Initialize(new JsonLocalPersistence(new JsonStoreSerializer()));
        world.Inventory.FindCurrency(ItemCatalogue.Coin)!.quantity = 1234;
        world.Inventory.Save(new JsonLocalPersistence(new JsonStoreSerializer()));
        world.Results.Record("Level 1", new LevelBest(420, 18, 2, 3, 1));
        // Unlike the other two changes this one has only marked the store dirty, so Dispose must
        // submit it before it waits for the writer.
        world.Preferences.SetInt("FOV", 2);

        world.Dispose();

        Assert.Equal(0, world.Saves.InHand);
        Assert.Equal(2, new PreferenceStore(temp.Paths).GetInt("FOV"));
        Assert.Equal(420, new ResultsStore(temp.Paths).Best("Level 1")!.Value.Points);
        var inventory = new InventoryStore(GameContent.Create().Catalogue, temp.Paths);
        inventory.Initialize(new JsonLocalPersistence(new JsonStoreSerializer()));
        Assert.Equal(1234, inventory.FindCurrency(ItemCatalogue.Coin)!.quantity);
        // The filter drops backups, whose names end in .bak, and would still show a stray .json
        // file.
        Assert.Equal(["inventory.json", "preferences.json", "results.json"], temp.Files().Where(f => f.EndsWith(".json")));
    }

    [Fact]
    public void A_write_that_outlasts_the_wait_is_named_and_its_failure_still_reported_when_it_ends()
    {
        using var temp = new TempFolder();
        var persistence = new GatedPersistence { Fail = true };
        var health = new SaveHealth(temp.Log.Add);
        using var writer = new SaveWriter(background: true, temp.Log.Add);
        var store = new InventoryStore([new("coin", ItemKind.Currency, 0)], temp.Paths, temp.Log.Add, health, writer);
        store.Initialize(persistence);

        store.Save(persistence);
        // The gate is still closed, so the wait runs out and Flush returns false without
        // cancelling the write.
        Assert.False(writer.Flush(TimeSpan.FromMilliseconds(100)));
        Assert.Contains("still being saved after 100 ms: inventory.json", temp.Log);
        // Running out of time is not a failed write, so health stays clear until the outcome is
        // known.
        Assert.Null(health.FailedFolder);

        persistence.Gate.Set();
        // This second Flush returns true although the write failed: its result says that nothing
        // is left in hand, not that the saves succeeded. The failure reaches the log and
        // SaveHealth through the store's callback.
        Assert.True(writer.Flush(Wait));
        Assert.True(health.Failing);
        Assert.Contains("inventory.json: could not be saved: the disk is full", temp.Log);
        Assert.Contains(temp.Log, l => l.StartsWith($"progress cannot be saved in {temp.Path}: the disk is full"));
    }

    [Fact]
    public void A_preference_write_that_fails_in_the_background_is_tried_again_and_logged_once()
    {
        using var temp = new TempFolder();
        temp.Write("blocker", "a file where the config folder should be");
        var health = new SaveHealth(temp.Log.Add);
        using var writer = new SaveWriter(background: true);
        var store = new PreferenceStore(new DataPaths(temp.File("blocker")), temp.Log.Add, health, writer);
        store.SetInt("FOV", 1);

        // Each pass submits the write, waits for it to fail and finds the store dirty again, which
        // is what makes the next pass retry. Three attempts leave one log line.
        for (var frame = 0; frame < 3; frame++)
        {
            store.FlushIfDirty();
            Assert.True(writer.Flush(Wait));
            Assert.True(store.IsDirty);
        }
        Assert.Single(temp.Log, l => l.StartsWith("preferences.json: could not be saved"));

        // Removing the blocking file lets the next attempt succeed, which clears both the dirty
        // flag and the health failure and logs the recovery.
        File.Delete(temp.File("blocker"));
        store.FlushIfDirty();
        Assert.True(writer.Flush(Wait));
        Assert.False(store.IsDirty || health.Failing);
        Assert.Contains("preferences.json: saved again", temp.Log);
        Assert.Equal(1, new PreferenceStore(new DataPaths(temp.File("blocker"))).GetInt("FOV"));
    }

    [Fact]
    public void A_failure_on_the_writer_thread_reaches_the_banner()
    {
        using var temp = new TempFolder();
        using var host = new HeadlessHost(GameContent.Create(), 1, temp.Paths, backgroundSaves: true);
        host.Load(SceneNames.Start);
        host.Step(2);
        var banner = host.World.FindComponentOfType<SaveProblemBanner>()!;
        // The banner must start hidden, or finding it visible at the end would prove nothing.
        Assert.False(banner.panel!.activeInHierarchy);

        var persistence = new GatedPersistence { Fail = true };
        // Opened in advance, so the write fails at once instead of waiting for the test.
        persistence.Gate.Set();
        host.World.Enter(() => host.World.Inventory.Save(persistence));
        // The test waits for the write without calling Flush, so it is the steps that follow, as
        // in a running game, that must bring the failure to the banner.
        Assert.True(SpinWait.SpinUntil(() => host.World.Saves.InHand == 0, Wait));
        host.Step(2);

        Assert.True(banner.panel!.activeInHierarchy);
        Assert.Contains(temp.Path, banner.label!.text);
    }
}
