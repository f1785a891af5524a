/*
 * Checks the summary line that FrameSections.EndFrame returns when a block of frames is full, and
 * that nothing carries over into the next block. Add takes a section's index and its milliseconds;
 * EndFrame closes the frame.
 */
namespace Kitchenette.Engine.Tests.Hosting;

public class FrameSectionsTests
{
    [Fact]
    public void A_block_of_frames_reports_each_sections_median_and_99th_percentile()
    {
        var sections = new FrameSections(100, "update", "draw");
        for (int frame = 0; frame < 100; frame++)
        {
            sections.Add(0, frame);
            // Time counted twice in a frame adds up.
            sections.Add(1, 1f);
            // Frame 99 totals 1 + 49 = 50 ms and the others 1 + 1 = 2, hence 2.00/50.00.
            sections.Add(1, frame == 99 ? 49f : 1f);
            var line = sections.EndFrame("Kitchen");
            if (frame < 99) Assert.Null(line);
            else Assert.Equal("frame sections [Kitchen] over 100 frames, ms p50/p99: update 50.00/99.00 draw 2.00/50.00", line);
        }
    }

    [Fact]
    public void The_next_block_starts_from_nothing()
    {
        var sections = new FrameSections(2, "update");
        sections.Add(0, 30f);
        sections.EndFrame("A");
        sections.Add(0, 30f);
        Assert.NotNull(sections.EndFrame("A"));
        // No time was added, so this frame counts as 0.
        sections.EndFrame("B");
        sections.Add(0, 4f);
        Assert.Equal("frame sections [B] over 2 frames, ms p50/p99: update 4.00/4.00", sections.EndFrame("B"));
    }
}
