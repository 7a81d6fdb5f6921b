using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>
/// The analytics reporter, reached through <see cref="instance"/>; a call made while it is
/// absent does nothing. Level numbers are the 0-based level index as decimal text.
/// </summary>
public class ByteBrewAnalytics : Component
{
    public static ByteBrewAnalytics? instance;

    public void LevelStarted(string levelNumber) { }
    public void LevelCompleted(string levelNumber) { }
    public void LevelFailed(string levelNumber) { }
    public void LevelRestarted(string levelNumber) { }
    public void PlayBtnPress() { }
    public void Rateus() { }
}
