using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Tests.Map;
using GetawayGrid.Tests.Reference;

namespace GetawayGrid.Tests.Routes;

/// <summary>
/// A seed must reproduce a map exactly, so every draw of generation and of the longest-path
/// computation has to come in its fixed order. <see cref="LiteralLevel"/> works the level
/// out on names, step by step, with no game code; the game must agree draw for draw.
/// </summary>
public class DrawOrderTests
{
    [Theory]
    [InlineData(6, 8, 12)]
    [InlineData(4, 4, 30)]
    [InlineData(12, 14, 45)]
    [InlineData(5, 5, 0)]
    [InlineData(3, 10, 200)]
    [InlineData(10, 3, 200)]
    [InlineData(2, 2, 5)]
    [InlineData(1, 1, 3)]
    [InlineData(7, 1, 4)]
    public void Generation_and_longest_path_draw_in_their_fixed_order(int mapX, int mapY, int bridgeNo)
    {
        for (var seed = 1; seed <= (mapX * mapY > 100 ? 8 : 25); seed++)
        {
            var rank = seed % 4;
            var rs = new RandomSource(seed);
            var expected = LiteralLevel.Make(rs, mapX, mapY, bridgeNo, rank);
            using var game = new MapFixture(seed, mapX, mapY, bridgeNo, rank);
            var m = game.Map;

            Assert.Equal(expected.StartSector, m.startSector);
            Assert.Equal(expected.EndSector, m.endSector);
            Assert.Equal(expected.EndSectorNo, m.endSectorNo);
            Assert.Equal(expected.Removed.Select(b => string.Join(",", b)), m.RemovedBridges.Select(b => string.Join(",", b)));
            Assert.Equal(expected.Bridges.Select(b => string.Join(",", b)), m.bridges.Select(b => string.Join(",", b)));
            Assert.Equal(expected.Paths.Select(p => string.Join(" ", p)), game.Pathfinder.paths.Select(p => string.Join(" ", p.Select(s => s.name))));
            Assert.Equal(string.Join(" ", expected.Longest), string.Join(" ", m.path.Select(s => s.name)));
            Assert.Equal(rs.Draws, game.Draws);
        }
    }
}
