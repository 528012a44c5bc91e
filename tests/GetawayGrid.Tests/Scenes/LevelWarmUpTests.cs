using GetawayGrid.Game;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Tests.Scenes;

public sealed class LevelWarmUpTests
{
    [Fact]
    public void The_warm_up_starts_a_level_of_every_theme_without_a_complaint_and_leaves_its_folder_behind_it_removed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "getaway-grid-test-warm-up-" + Guid.NewGuid().ToString("N"));
        var said = new List<string>();

        LevelWarmUp.Run(GameContent.Create(), dir, said.Add);

        Assert.Empty(said);
        Assert.False(Directory.Exists(dir));
    }
}
