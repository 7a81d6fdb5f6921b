using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// A verdict image of the documents panel: every frame its picture shows whether the driver's
/// value and the value it is checked against are the same text (exactly, letter case and spaces
/// included). The picture stays current while the image is hidden.
/// </summary>
// The scenes and the verdict table know the verdict images by this all-lower-case name.
#pragma warning disable CS8981
public class enabledscript : Component
#pragma warning restore CS8981
{
    public Text? Value1;
    public Text? Value2;

    protected override void OnFrame()
    {
        var image = GetComponent<Image>();
        var gpm = GamePlayManager.instance;
        if (image == null || gpm == null || gpm.IsDestroyed) return;
        bool same = string.Equals(Value1?.Value, Value2?.Value, StringComparison.Ordinal);
        image.Picture = same ? gpm.MatchedSprite : gpm.UNMatchedSprite;
    }
}
