namespace Checkpoint.Game.State;

/// <summary>
/// The player's switches and the level being played, kept for the whole process. Created on
/// first use with the switches on; never reset.
/// </summary>
public sealed class GameManager
{
    public static GameManager? instance;

    /// <summary>The single object, created with the defaults on first use. Ask for it at each use.</summary>
    public static GameManager Instance => instance ??= new GameManager();

    /// <summary>Index (0 to 9) of the level being played, copied from "LevelNo" when the gameplay scene loads.</summary>
    public int levelnotoshow;
    /// <summary>True from the completion of the level being played until it is replayed or another starts.</summary>
    public bool win;
    public bool isVibrate = true;
    public bool isSound = true;
    public bool isMusic = true;
    /// <summary>True after a car was skipped by a rewarded advertisement, until the next car is let in.</summary>
    public bool WatchedRewarded;

    /// <summary>Forgets the object, as a fresh process would (tests and host resets).</summary>
    public static void ResetForNewProcess() => instance = null;
}
