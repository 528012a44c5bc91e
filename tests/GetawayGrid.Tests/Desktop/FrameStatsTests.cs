/*
 * Feeds made-up frame times to the frame statistics and compares the summary lines for scene
 * starts and level starts. A frame marked as loaded opens a start, and the frames added after it
 * take the next places in it, so the order of the Add calls matters. Each test first adds warm-up
 * frames, which are not counted.
 */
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
        // This load falls on the last warm-up frame; if it counted, 50 and 40 would show up as the
        // maxima below.
        stats.Add(50, 50, loaded: true);
        stats.Add(40, 40);
        stats.Add(5, 5);
        stats.Add(20, 20, loaded: true);
        stats.Add(30, 30);
        stats.Add(5, 5);
        stats.Add(22, 22, loaded: true);
        stats.Add(34, 34);
        // Loads of 20 and 22 and first frames of 30 and 34: of two values the median is the lower.
        Assert.Equal("scene starts: 2  loading frame median: 20.00 ms  max: 22.00 ms  first frame median: 30.00 ms  max: 34.00 ms", stats.SceneStartLine());
    }

    [Fact]
    public void A_level_start_counts_its_loading_frame_and_the_two_after_it_and_another_scene_none()
    {
        var stats = new FrameStats();
        for (var i = 0; i < FrameStats.WarmUpFrames; i++) stats.Add(1, 1);
        stats.Add(20, 20, loaded: true, level: true);
        stats.Add(30, 30);
        stats.Add(12, 12);
        stats.Add(5, 5);
        // A scene that is no level: its 60, 70 and 80 would raise every maximum if they were
        // counted.
        stats.Add(60, 60, loaded: true);
        stats.Add(70, 70);
        stats.Add(80, 80);
        // A level loaded again on its own second frame (a quick retry) starts over.
        stats.Add(24, 24, loaded: true, level: true);
        stats.Add(34, 34, loaded: false);
        stats.Add(24, 24, loaded: true, level: true);
        stats.Add(38, 38);
        stats.Add(16, 16);
        // Loads 20, 24, 24 and first frames 30, 34, 38 give medians 24 and 34. The retry cut the
        // middle start short, so only 12 and 16 are second frames.
        Assert.Equal("level starts: 3  loading frame median: 24.00 ms  max: 24.00 ms  first frame median: 34.00 ms  max: 38.00 ms  second frame median: 12.00 ms  max: 16.00 ms",
            stats.LevelStartLine());
    }
}
