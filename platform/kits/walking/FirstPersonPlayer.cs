using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits.Walking;

/// <summary>
/// What the walking and the shooting player share: the speeds, the mouse look, the head with
/// the camera at eye height, the character body, and the cursor rule. The cursor is captured
/// for mouse look while the player is active and game time runs, unless a
/// <see cref="CursorRelease"/> panel is open, an overlay has the input, or Left Alt is held
/// (to click an on-screen control); a released cursor does not turn the view.
/// </summary>
public abstract class FirstPersonPlayer : Component
{
    public float WalkSpeed { get; set; } = 3.2f;
    public float RunSpeed { get; set; } = 5.5f;
    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public float LookSensitivity { get; set; } = 0.12f;
    public float PitchLimit { get; set; } = 80f;
    public float EyeHeight { get; set; } = 1.65f;

    public Transform? Head { get; set; }
    public Camera? Camera { get; set; }
    public CharacterBody? Body { get; private set; }

    /// <summary>Whether the cursor is captured for mouse look now (the rule above).</summary>
    public bool CursorCaptured { get; private set; }

    public Vector3 EyePosition => Head?.Position ?? Transform.Position + new Vector3(0, EyeHeight, 0);
    public Vector3 LookDirection => Head?.Forward ?? Transform.Forward;

    /// <summary>Heading in degrees about the up axis (0 looks along -Z; turning right lowers it).</summary>
    public float Yaw => Transform.EulerAngles.Y;
    /// <summary>Head pitch in degrees, positive looking up.</summary>
    public float Pitch => Head == null ? 0 : SignedAngle(Head.LocalEulerAngles.X);

    /// <summary>Turns by a mouse movement in pixels (right turns right, down looks down).</summary>
    public void Look(Vector2 mouseDelta) => LookMath.Turn(Transform, Head, Pitch, mouseDelta, LookSensitivity, PitchLimit);

    /// <summary>Adds the head (with the player's camera) at eye height under the body object; returns the head.</summary>
    protected static SceneObject BuildHead(FirstPersonPlayer player, SceneObject bodyObject)
    {
        var head = new SceneObject("Head", bodyObject);
        head.Transform.LocalPosition = new Vector3(0, player.EyeHeight, 0);
        var cam = head.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.NearClip = 0.05f;
        cam.Depth = 1;
        player.Head = head.Transform;
        player.Camera = cam;
        return head;
    }

    /// <summary>Finds or adds the character body this player walks with.</summary>
    protected void AttachBody() => Body = GetComponent<CharacterBody>() ?? Object.AddComponent<CharacterBody>();

    /// <summary>This frame's cursor rule, mouse look, walk and eye placement; returns whether the cursor is captured.</summary>
    protected bool Steer()
    {
        var input = Engine.Input;
        CursorCaptured = Time.TimeScale > 0 && !CursorRelease.AnyActive(Engine) && !Engine.Ui.InputBlocked
                         && !input.IsHeld(Key.LeftAlt);
        input.CursorCaptured = CursorCaptured;
        if (CursorCaptured) Look(input.MouseDelta + input.StickLook(Time.RealDelta));
        LookMath.Walk(input, Transform, Body, WalkSpeed, RunSpeed, Time.FrameDelta);
        if (Head != null) Body?.PlaceEyes(Head, EyeHeight);
        return CursorCaptured;
    }

    /// <summary>Lets the cursor go (the player is switched off).</summary>
    protected void ReleaseCursor()
    {
        CursorCaptured = false;
        Engine.Input.CursorCaptured = false;
    }

    /// <summary>Whether the player's overlay shows now: the cursor is captured and no screen covers the overlay's canvas.</summary>
    protected bool OverlayVisible(SceneObject? overlay)
        => CursorCaptured && !Engine.Ui.ScreenCovered(overlay?.GetComponent<Canvas>());

    /// <summary>The active player of type <typeparamref name="T"/>, or null.</summary>
    protected static T? ActiveOf<T>(Engine engine) where T : FirstPersonPlayer
    {
        foreach (var p in engine.FindComponents<T>())
            if (p.IsActiveAndEnabled) return p;
        return null;
    }

    internal static float SignedAngle(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
