using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>The music controller, reached through <see cref="instance"/> (or <see cref="Instance"/>).</summary>
public class BgSoundController : Component
{
    public static BgSoundController? instance;
    public static BgSoundController? Instance => instance;

    public void NormalBgMusic() { }
    public void GamplayBGMusic(int ab) { }
}
