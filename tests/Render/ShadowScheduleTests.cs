using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Render;

public class ShadowScheduleTests
{
    /// <summary>
    /// Plays frames in which things keep moving; <paramref name="steps"/> marks with 'S' the frames whose
    /// box steps (the still map is drawn). Returns 'M' for each frame that drew the moving map, '.' otherwise.
    /// </summary>
    private static string Play(string steps)
    {
        var schedule = new ShadowSchedule();
        bool hadMap = false;
        var drawn = new char[steps.Length];
        for (int f = 0; f < steps.Length; f++)
        {
            bool moving = schedule.DrawMoving(steps[f] == 'S', hadMap, movingNeeded: true);
            if (moving) hadMap = true;
            drawn[f] = moving ? 'M' : '.';
        }
        return new string(drawn);
    }

    [Theory]
    // The first frame has no finished map: it draws both at once.
    [InlineData("S-----", "MMMMMM")]
    // A step leaves the moving map to the next frame.
    [InlineData("S--S--S", "MMM.MM.")]
    // Stepping every frame: the moving map is never two frames behind.
    [InlineData("SSSSSSS", "M.M.M.M")]
    public void A_frame_that_draws_the_still_map_leaves_the_moving_one_to_the_next_but_never_twice(string steps, string expected)
        => Assert.Equal(expected, Play(steps));
}
