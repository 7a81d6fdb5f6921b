using Checkpoint.Game.State;
using Checkpoint.Platform.Core;

namespace Checkpoint.Tests.Storage;

public class StoredProgressTests
{
    [Theory]
    // key, stored, used at start-up (the same rule the level controller applies in a run)
    [InlineData("Coins", 300, 300)]           // coins come in any amount
    [InlineData("Coins", 0, 0)]
    [InlineData("Coins", -5, 0)]
    [InlineData("LevelNo", 12, 9)]
    [InlineData("LevelNo", -2, 0)]
    [InlineData("LevelOpenCount", 10, 9)]
    public void Start_up_keeps_what_the_game_can_store_and_puts_the_rest_in_range_with_one_error(string key, int stored, int used)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Store.SetInt(key, stored);
        StoredProgress.Check(host.Engine);
        Assert.Equal(used, host.Engine.Store.GetInt(key));
        int errors = host.Engine.Log.All().Count(l => l.IsError);
        Assert.Equal(stored == used ? 0 : 1, errors);
    }
}
