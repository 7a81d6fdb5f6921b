using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Render;

public class DrawPartsTests
{
    /// <summary>Plays frames of the given numbers of draws; returns each frame's draws that ended a part (1-based), comma-separated, frames split by '|'.</summary>
    private static string Play(params int[] frames)
    {
        var parts = new DrawParts();
        var result = new List<string>();
        foreach (int draws in frames)
        {
            var cuts = new List<int>();
            for (int d = 1; d <= draws; d++) if (parts.Drew()) cuts.Add(d);
            result.Add(string.Join(",", cuts));
            parts.NewFrame();
        }
        return string.Join("|", result);
    }

    [Theory]
    // A usual frame, even the town's busiest, goes over whole.
    [InlineData(new[] { 14 }, "")]
    [InlineData(new[] { 149 }, "")]
    // Past the first part, a part every 64 draws.
    [InlineData(new[] { 150 }, "150")]
    [InlineData(new[] { 400 }, "150,214,278,342")]
    // Each frame starts with a whole first part again, whatever the last one drew.
    [InlineData(new[] { 300, 135, 220 }, "150,214,278||150,214")]
    public void A_frame_is_cut_only_past_its_first_part(int[] frames, string expected)
        => Assert.Equal(expected, Play(frames));
}
