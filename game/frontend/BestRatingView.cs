using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Frontend;

/// <summary>A level button's best: the best rating as earned and missed stars, and the best time; empty until the level is completed.</summary>
public sealed class BestRatingView : Component
{
    public int Level;
    public Image?[] Stars = Array.Empty<Image?>();
    public Text? TimeText;
    public Picture? StarEarned, StarMissed;

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        var store = Engine.Current.Store;
        int stars = BestRatings.Stars(store, Level);
        var time = BestRatings.Time(store, Level);
        bool done = stars > 0 && time != null;
        for (int i = 0; i < Stars.Length; i++)
        {
            if (Stars[i] is not { } star) continue;
            star.Picture = i < stars ? StarEarned : StarMissed;
            star.Enabled = done;
        }
        if (TimeText != null) TimeText.Value = done ? $"{stars}/3  best {ShiftRecord.Clock(time!.Value)}" : "";
    }
}
