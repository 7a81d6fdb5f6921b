/*
 * Start-up and the arrows both end in Show, which applies one index to the vehicles, names and
 * descriptions alike.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>Shows one of several vehicles at a time with its name and a line about it; the arrows browse them.</summary>
public sealed class VehicleShowcase : Component
{
    public SceneObject?[] Vehicles = Array.Empty<SceneObject?>();
    public string[] Names = Array.Empty<string>();
    public string[] Descriptions = Array.Empty<string>();
    public Text? NameText, DescriptionText;
    public AudioSource? click;

    public int Current { get; private set; }

    protected override void OnStart() => Show(0);

    public void Next() => Step(1);
    public void Previous() => Step(-1);

    private void Step(int by)
    {
        if (Vehicles.Length == 0) return;
        if (GameManager.Instance.isSound) click?.Play();
        // The remainder keeps the sign of a step back, so the length is added: with 4 vehicles, -1
        // becomes 3, and 4 becomes 0.
        Show(((Current + by) % Vehicles.Length + Vehicles.Length) % Vehicles.Length);
    }

    public void Show(int index)
    {
        // With no vehicles even the starting index 0 stops here, leaving the texts untouched.
        if (index < 0 || index >= Vehicles.Length) return;
        Current = index;
        for (int i = 0; i < Vehicles.Length; i++) Vehicles[i]?.SetActive(i == index);
        // A vehicle beyond the end of the names gets a blank, not the previous vehicle's name.
        if (NameText != null) NameText.Value = index < Names.Length ? Names[index] : "";
        if (DescriptionText != null) DescriptionText.Value = index < Descriptions.Length ? Descriptions[index] : "";
    }
}
