using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Driving;

/// <summary>
/// A parking bay (a trigger box on its object, its first child the bay's marking): each of the
/// vehicle's parking markers that enters adds a quarter to the progress bar; with every marker
/// inside and the vehicle's body in the bay the drive ends. A marker leaving empties the bar.
/// </summary>
public class FinalParkingPoint : Component
{
    public SceneObject? ParkingFillBar;
    public Image? FillBar;
    public float FillAmountValue;

    private const float BarSpeed = 0.7f;

    protected override void OnStart()
    {
        FillAmountValue = 0;
    }

    protected override void OnFrame()
    {
        if (FillBar == null) return;
        float step = BarSpeed * Time.DeltaTime;
        if (FillAmountValue > FillBar.FillAmount) FillBar.FillAmount += step;
        if (FillAmountValue < FillBar.FillAmount) FillBar.FillAmount -= step;
    }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (!other.Object.CompareTag("ParkingPoints")) return;
        var marker = other.Object.GetComponent<ParkingPoint>();
        if (marker != null) marker.parked_ = true;
        ParkingFillBar?.SetActive(true);
        FillAmountValue += 0.25f;
    }

    protected override void OnTriggerExit(BoxCollider other)
    {
        if (other.Object.CompareTag("ParkingPoints"))
        {
            var marker = other.Object.GetComponent<ParkingPoint>();
            if (marker != null) marker.parked_ = false;
            FillAmountValue -= 0.25f;
        }
        if (DriveEnd.AnyOut())
        {
            Invoke(nameof(ParkingImgOff), 1.3f);
            FillAmountValue = 0;
        }
    }

    protected override void OnTriggerStay(BoxCollider other)
    {
        if (!other.Object.CompareTag("Player") || !DriveEnd.AllParked()) return;
        FillAmountValue = 1;
        DriveEnd.Finish(Transform);
        Invoke(nameof(ParkingImgOff), 1f);
        var own = GetComponent<BoxCollider>();
        if (own != null) own.Enabled = false;
        if (Object.ChildCount > 0) Object.GetChild(0).SetActive(false);
        foreach (var m in DriveEnd.Markers())
        {
            var c = m?.GetComponent<BoxCollider>();
            if (c != null) c.Enabled = false;
        }
    }

    public void ParkingImgOff()
    {
        ParkingFillBar?.SetActive(false);
    }
}
