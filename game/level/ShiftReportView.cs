using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Level;

/// <summary>
/// The shift report on an end popup: the rating in stars (earned and missed pictures, and the
/// rating in words), the report's lines and the level's best. Filled from the attempt's record
/// each time the popup opens.
/// </summary>
public sealed class ShiftReportView : Component
{
    public Text? Report;
    public Text? Rating;
    public Text? Best;
    public Image?[] Stars = Array.Empty<Image?>();
    public Picture? StarEarned, StarMissed;

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        var recorder = ShiftRecorder.Current;
        if (recorder == null) return;
        var record = recorder.Record;
        if (Report != null) Report.Value = record.Text();
        if (Rating != null) Rating.Value = record.RatingText;
        for (int i = 0; i < Stars.Length; i++)
        {
            var star = Stars[i];
            if (star == null) continue;
            star.Picture = i < record.Stars ? StarEarned : StarMissed;
            // A failed attempt earns no rating: no row of empty stars either.
            star.Enabled = record.Outcome == ShiftOutcome.Complete;
        }
        if (Best != null)
        {
            var store = Engine.Current.Store;
            int stars = BestRatings.Stars(store, record.Level);
            var time = BestRatings.Time(store, record.Level);
            Best.Value = stars == 0 || time == null ? "" : $"Best: {stars} of 3 stars, {ShiftRecord.Clock(time.Value)}";
        }
    }
}
