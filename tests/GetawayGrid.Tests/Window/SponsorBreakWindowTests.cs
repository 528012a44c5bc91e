/*
 * Plays one sponsor break from start to end in a real game process: it presses the reward button,
 * waits out the countdown, claims, then checks the log, the saved store and the last screenshot.
 * The test acts through pointer events sent by the xdotool wrapper and learns the game's progress
 * from files in one temporary data directory. Since the game runs on in its own process, each step
 * waits for the log line that shows the stage before it was reached. Coins are read back through
 * the engine's own persistence classes.
 */
using System.Diagnostics;
using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Tests.Window;

[Collection("window")]
public class SponsorBreakWindowTests
{
    // Where the HUD's reward button and the card's claim button sit in a 1280x720 window.
    private const int RewardX = 1010, RewardY = 46;
    private const int ClaimX = 640, ClaimY = 510;

    /// <summary>
    /// Strict limits let a channel be off by 27 at most: red 156 to 210, green 94 to 148, blue 4 to
    /// 58.
    /// </summary>
    private static bool RewardGold((byte r, byte g, byte b) c) =>
        Math.Abs(c.r - 0xb7) < 28 && Math.Abs(c.g - 0x79) < 28 && Math.Abs(c.b - 0x1f) < 28;

    [WindowFact]
    public void Pressing_the_reward_button_and_closing_the_card_after_its_countdown_pays_150_into_the_saved_store()
    {
        Assert.True(Xdotool.Available, "xdotool is missing: scripts/setup.sh tests installs it");
        var dir = Launcher.TempDir();
        var shot = Path.Combine(dir, "after.png");
        var log = Path.Combine(dir, "getaway-grid.log");
        // The run is bounded by its 900 frames, so the presses and waits below must fit inside it.
        using var game = Launcher.Start("--scene", "NormalGameScene", "--seed", "7", "--frames", "900", "--screenshot", shot, "--data-dir", dir);
        var window = Xdotool.FindWindow("Getaway Grid", game.Id, TimeSpan.FromSeconds(60));
        Assert.True(Launcher.WaitForLine(log, "VideoAdsLoadSuccess", TimeSpan.FromSeconds(30)), "the ad bridge never started");

        // A press the level has not yet drawn its HUD for is lost: press until the card shows.
        var shown = false;
        for (var attempt = 0; attempt < 5 && !shown; attempt++)
        {
            Xdotool.Click(window, RewardX, RewardY);
            shown = Launcher.WaitForLine(log, "sponsor break: card shown", TimeSpan.FromSeconds(3));
        }
        Assert.True(shown, "the reward button opened no card");
        // Opening the card must not pay yet. A missing file passes, but an existing one must hold
        // exactly 0 coins; one without a coin entry reads as -1 and fails.
        Assert.False(File.Exists(Path.Combine(dir, InventoryStore.DefaultFileName)) && SavedCoins(dir) != 0);

        Assert.True(Launcher.WaitForLine(log, "sponsor break: reward ready", TimeSpan.FromSeconds(30)), "the countdown never ended");
        Xdotool.Click(window, ClaimX, ClaimY);
        Assert.True(Launcher.WaitForLine(log, "VideoAdsCallBack", TimeSpan.FromSeconds(10)), "no reward came back");
        // The callback line does not prove that the store has reached the disk, so the file is
        // polled.
        Assert.True(SpinWait.SpinUntil(() => SavedCoins(dir) == 150, TimeSpan.FromSeconds(10)), $"saved coin is {SavedCoins(dir)}");

        // Where the button was, a press now does nothing.
        Xdotool.Click(window, RewardX, RewardY);
        Thread.Sleep(1000);
        // The pause gives a wrongly started second ad time to reach the log; one "load Video" line
        // for the whole run means the late press did nothing.
        Assert.Single(File.ReadAllLines(log), l => l == "load Video");

        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish its frames");
        Assert.Equal(0, game.ExitCode);
        var png = Png.Read(shot);
        var gold = 0;
        // The box is 192 by 48 pixels, centred on the reward button at 1010,46. Of its 9216
        // pixels, up to 920 may happen to be gold.
        for (var y = 22; y < 70; y++)
            for (var x = 914; x < 1106; x++)
                if (RewardGold(png[x, y])) gold++;
        Assert.True(gold < 192 * 48 / 10, $"the reward button is still drawn ({gold} gold pixels)");
        Assert.Equal(150, SavedCoins(dir));
    }

    /// <summary>
    /// Gives -1 when there is no file, no readable snapshot or no coin entry, which keeps "nothing
    /// saved" apart from a saved 0.
    /// </summary>
    private static int SavedCoins(string dir)
    {
        var file = Path.Combine(dir, InventoryStore.DefaultFileName);
        if (!File.Exists(file)) return -1;
        var snapshot = new JsonLocalPersistence(new JsonStoreSerializer()).Read(file, _ => { });
        return snapshot != null && snapshot.Currencies.TryGetValue("coin", out var coin) ? coin : -1;
    }
}

/// <summary>Drives the real window's pointer through xdotool, as a player's mouse would.</summary>
public static class Xdotool
{
    public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>The window of that title that process <paramref name="pid"/> opened.</summary>
    public static string FindWindow(string title, int pid, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var (code, output) = Run("search", "--pid", pid.ToString(), "--name", title);
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id != null) return id.Trim();
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no window \"{title}\" within {timeout}");
    }

    /// <summary>raylib reads the button once a frame, so the press is held for a few frames.</summary>
    public static void Click(string window, int x, int y)
    {
        // The move must come first: the press names no window and lands wherever the pointer is.
        Run("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(50);
        Run("mousedown", "1");
        Thread.Sleep(100);
        Run("mouseup", "1");
    }

    private static (int code, string output) Run(params string[] args)
    {
        // ArgumentList passes arguments one by one, so a title with a space stays a single
        // argument.
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) p.Kill();
        return (p.ExitCode, output);
    }
}
