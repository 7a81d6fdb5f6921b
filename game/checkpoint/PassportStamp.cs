using System.Numerics;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// The stamp on the passport in the documents panel: when the papers are judged it comes down
/// ("ENTRY GRANTED" in green, "DENIED" in red) with its sound, and stays while the panel is open
/// and when it is opened again for the same car; a new car's passport starts unstamped.
/// </summary>
public sealed class PassportStamp : Component
{
    public const string Granted = "ENTRY GRANTED", Denied = "DENIED";
    public const float LandSeconds = 0.18f;

    /// <summary>The stamp's mark (hidden until the papers are judged), its frame and its words.</summary>
    public SceneObject? Mark;
    public Image? Frame;
    public Text? Words;
    public Color GrantedColor = new(0.1f, 0.6f, 0.25f, 0.92f);
    public Color DeniedColor = new(0.82f, 0.12f, 0.1f, 0.92f);
    public AudioSource? Sound;

    /// <summary>The car whose passport carries the stamp; -1 when none is stamped.</summary>
    public int StampedCar { get; private set; } = -1;
    public bool? IsGranted { get; private set; }

    private double _landedAt = double.NegativeInfinity;

    // The card is shown each time the panel opens: a stamp left from another car goes.
    protected override void OnEnabled()
    {
        if (StampedCar != Level_3_Manager.CarNoToCheck) Clear();
    }

    public void Stamp(bool granted)
    {
        StampedCar = Level_3_Manager.CarNoToCheck;
        IsGranted = granted;
        var color = granted ? GrantedColor : DeniedColor;
        if (Words != null)
        {
            Words.Value = granted ? Granted : Denied;
            Words.Color = color;
        }
        if (Frame != null) Frame.OutlineColor = color;
        Mark?.SetActive(true);
        _landedAt = Time.RealTime;
        if (GameManager.Instance.isSound) Sound?.Play();
    }

    public void Clear()
    {
        StampedCar = -1;
        IsGranted = null;
        Mark?.SetActive(false);
    }

    // The stamp lands: it comes down from a larger size onto the passport.
    protected override void OnFrame()
    {
        if (Mark == null || !Mark.ActiveSelf) return;
        float t = Math.Clamp((float)((Time.RealTime - _landedAt) / LandSeconds), 0f, 1f);
        float s = 1f + 0.8f * (1f - t) * (1f - t);
        Mark.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
