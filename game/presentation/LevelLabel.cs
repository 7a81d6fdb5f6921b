using System.Globalization;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>Shows "Level N" (counted from 1) for the level being played.</summary>
public sealed class LevelLabel : Component
{
    protected override void OnStart()
    {
        var t = GetComponent<Text>();
        if (t != null) t.Value = "Level " + (GameManager.Instance.levelnotoshow + 1).ToString(CultureInfo.InvariantCulture);
    }
}
