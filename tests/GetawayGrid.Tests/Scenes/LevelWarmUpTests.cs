/*
 * Runs the level warm-up for level types 0 and 4 in a temp folder named with a new GUID, then
 * checks that it reported nothing and left no folder.
 */
using GetawayGrid.Game;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Tests.Scenes;

public sealed class LevelWarmUpTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_warm_up_starts_a_level_without_a_complaint_and_leaves_its_folder_behind_it_removed(int levelType)
    {
        var dir = Path.Combine(Path.GetTempPath(), "getaway-grid-test-warm-up-" + Guid.NewGuid().ToString("N"));
        var said = new List<string>();

        LevelWarmUp.Run(GameContent.Create(), levelType, dir, said.Add);

        Assert.Empty(said);
        Assert.False(Directory.Exists(dir));
    }
}
