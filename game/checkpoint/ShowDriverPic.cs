using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>The photograph on the documents panel: whenever it is shown it pictures the current driver.</summary>
public class ShowDriverPic : Component
{
    /// <summary>Pictures by driver number.</summary>
    public Picture?[] Pic = Array.Empty<Picture?>();

    protected override void OnEnabled()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        int n = GamePlayManager.DriverNo;
        if (n >= 0 && n < Pic.Length && Pic[n] != null) image.Picture = Pic[n];
        else Engine.Log.Error($"No photograph for driver {n}");
    }
}
