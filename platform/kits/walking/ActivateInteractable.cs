using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Platform.Kits.Walking;

/// <summary>
/// A 3D object the walking player uses (E or a left click while looking at it within reach):
/// a barrier control, a car door, a scanner button. It needs a solid box collider on its object;
/// with the component or the collider disabled it cannot be used. <see cref="Prompt"/> names the
/// action on screen. A door (<see cref="IsDoor"/>) toggles: using it opens it (swinging
/// <see cref="Hinge"/> to <see cref="OpenAngles"/>) or closes it, raising Opened or Closed;
/// every use raises Used.
/// </summary>
public sealed class ActivateInteractable : Component
{
    private Vector3 _closedAngles;

    /// <summary>The action shown while looking at it ("Open the entry barrier").</summary>
    public string Prompt { get; set; } = "Use";
    /// <summary>The action shown for an open door ("Close the door"); the prompt is used when unset.</summary>
    public string? ClosePrompt { get; set; }
    public bool IsDoor { get; set; }
    public bool IsOpen { get; private set; }
    /// <summary>What swings when a door opens (local Euler angles); nothing swings when unset.</summary>
    public Transform? Hinge { get; set; }
    public Vector3 OpenAngles { get; set; }
    public float SwingSeconds { get; set; } = 0.5f;
    public int UseCount { get; private set; }

    public event Action? Used;
    public event Action? Opened;
    public event Action? Closed;

    public BoxCollider? Collider => GetComponent<BoxCollider>();

    /// <summary>Whether the player can use it now: the component and its collider are live.</summary>
    public bool CanUse => IsActiveAndEnabled && Collider is { IsActiveAndEnabled: true, IsTrigger: false };

    /// <summary>The action to show now.</summary>
    public string CurrentPrompt => IsDoor && IsOpen ? ClosePrompt ?? Prompt : Prompt;

    protected internal override void OnCreated()
    {
        if (Hinge != null) _closedAngles = Hinge.LocalEulerAngles;
    }

    /// <summary>Uses it as the player does; returns false (and does nothing) when it cannot be used now.</summary>
    public bool Use()
    {
        if (!CanUse) return false;
        UseCount++;
        if (IsDoor)
        {
            IsOpen = !IsOpen;
            Swing();
            if (IsOpen) Opened?.Invoke(); else Closed?.Invoke();
        }
        Used?.Invoke();
        return true;
    }

    private void Swing()
    {
        if (Hinge == null || Hinge.Object.IsDestroyed) return;
        var to = IsOpen ? OpenAngles : _closedAngles;
        Tweens.RotateTo(Hinge.Object, TweenParams.Of("x", to.X, "y", to.Y, "z", to.Z, "time", SwingSeconds,
            "islocal", true, "easetype", EaseType.easeOutCubic));
    }
}
