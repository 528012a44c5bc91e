using GetawayGrid.Desktop;

namespace GetawayGrid.Tests.Desktop;

public class FrameStatsTests
{
    [Fact]
    public void The_frames_that_start_a_scene_are_the_loading_one_and_the_one_after_it_warm_up_left_out()
    {
        var stats = new FrameStats();
        // A load during the warm-up is not counted, nor is the first frame that follows it.
        for (var i = 0; i < FrameStats.WarmUpFrames - 1; i++) stats.Add(1, 1);
        stats.Add(50, 50, loaded: true);
        stats.Add(40, 40);
        stats.Add(5, 5);
        stats.Add(20, 20, loaded: true);
        stats.Add(30, 30);
        stats.Add(5, 5);
        stats.Add(22, 22, loaded: true);
        stats.Add(34, 34);
        Assert.Equal("scene starts: 2  loading frame median: 20.00 ms  max: 22.00 ms  first frame median: 30.00 ms  max: 34.00 ms", stats.SceneStartLine());
    }
}
