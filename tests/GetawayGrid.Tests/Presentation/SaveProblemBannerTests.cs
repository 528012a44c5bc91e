/*
 * Checks how a data folder that cannot be written reaches the player: through a timed panel, and
 * after that only through the log. Both tests run the real game content over a temporary folder,
 * load the start screen, step frames and read the panel's state. The second test is the
 * counterpart that keeps the banner from showing without cause.
 */
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Tests.Presentation;

public sealed class SaveProblemBannerTests
{
    private static GameObject? Panel(HeadlessHost host) => host.World.FindComponentOfType<SaveProblemBanner>()!.panel;

    [Fact]
    public void An_unwritable_data_folder_is_shown_once_over_every_screen_and_the_game_goes_on()
    {
        using var temp = new Storage.TempFolder();
        // A plain file occupies the path handed over as the data folder, so nothing can be created
        // beneath it and no permissions need changing.
        temp.Write("blocker", "a file where the data folder should be");
        var folder = temp.File("blocker");
        using var host = new HeadlessHost(GameContent.Create(), 1, new DataPaths(folder));

        host.Load(SceneNames.Start);
        host.Step(2);
        var text = host.World.FindComponentOfType<SaveProblemBanner>()!.label!.text;
        Assert.True(Panel(host)!.activeInHierarchy);
        Assert.Contains(folder, text);
        Assert.Contains(host.Log.Lines, l => l.StartsWith($"progress cannot be saved in {folder}"));

        // It stays on through a change of screen, then leaves by itself.
        host.World.Scenes.LoadScene(SceneNames.NormalGame);
        host.Step(60);
        Assert.True(Panel(host)!.activeInHierarchy);
        // Converts seconds to frames at 60 a second. The 62 frames already stepped are the margin
        // that puts this check past the end of the showing time.
        host.Step((int)(SaveProblemBanner.ShowSeconds * 60));
        Assert.False(Panel(host)!.activeInHierarchy);

        // Later failures are logged, not shown again.
        host.World.Enter(() => host.World.Inventory.Save(Stores.SetUp(host.World)));
        host.Step(2);
        Assert.False(Panel(host)!.activeInHierarchy);
        Assert.Single(host.World.FindComponentsOfType<SaveProblemBanner>());
    }

    [Fact]
    public void A_writable_data_folder_shows_nothing()
    {
        using var temp = new Storage.TempFolder();
        using var host = new HeadlessHost(GameContent.Create(), 1, temp.Paths);

        host.Load(SceneNames.Start);
        host.Step(30);

        Assert.False(Panel(host)!.activeInHierarchy);
        Assert.Null(host.World.SaveHealth.FailedFolder);
    }
}
