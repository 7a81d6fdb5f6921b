using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits.Walking;

/// <summary>
/// The walking first-person player. W A S D or the arrow keys walk (Shift runs), the mouse
/// looks around, E or a left click uses the <see cref="ActivateInteractable"/> under the
/// crosshair within <see cref="Reach"/>, and the prompt names what it would do.
/// <para>It keeps the cursor rule of <see cref="FirstPersonPlayer"/>. Whenever the cursor is released the
/// crosshair and the prompt hide, the mouse does not turn the view and clicks reach the interface.</para>
/// <para>Build one with <see cref="Build"/>: a root ("FPEController"), the body object that
/// carries this component and its <see cref="CharacterBody"/>, a head with the camera, and the
/// crosshair overlay. Place the player by setting the body object's local position and rotation.</para>
/// It registers the scenario runner's <c>walk</c> and <c>use</c> commands.
/// </summary>
public sealed class WalkingPlayer : FirstPersonPlayer
{
    /// <summary>How far the player reaches to use something, in metres from the eyes.</summary>
    public float Reach { get; set; } = 3f;

    public SceneObject? Overlay { get; set; }
    public Text? PromptLabel { get; set; }
    public SceneObject? Crosshair { get; set; }

    /// <summary>The usable interactable under the crosshair within reach, or null (always null while the cursor is released).</summary>
    public ActivateInteractable? LookedAt { get; private set; }

    // ---------- building ----------

    /// <summary>A complete walking player under <paramref name="parent"/>; the body object is named "FPSController".</summary>
    public static WalkingPlayer Build(SceneObject? parent, string rootName = "FPEController")
    {
        var root = new SceneObject(rootName, parent);
        var bodyObject = new SceneObject("FPSController", root);
        bodyObject.Tag = "Player";
        var player = bodyObject.AddComponent<WalkingPlayer>();
        BuildHead(player, bodyObject);
        BuildOverlay(player, bodyObject);
        return player;
    }

    private static void BuildOverlay(WalkingPlayer player, SceneObject bodyObject)
    {
        var overlay = new SceneObject("PlayerOverlay", bodyObject);
        overlay.AddComponent<Canvas>().SortOrder = 5;
        // The guide goes first, so the crosshair and the prompts are drawn over it when it stands where they are.
        GuideMarker.Build(overlay, player);
        var cross = new SceneObject("Crosshair", overlay);
        cross.AddComponent<UiRect>().Stretch();
        var white = new Color(1, 1, 1, 0.9f);
        HeadsUp.Bar(cross, "Horizontal", Vector2.Zero, new Vector2(18, 3), white);
        HeadsUp.Bar(cross, "Vertical", Vector2.Zero, new Vector2(3, 18), white);
        HeadsUp.Bar(cross, "Dot", Vector2.Zero, new Vector2(5, 5), new Color(1f, 0.8f, 0.2f, 1f));

        var label = PromptLine(overlay, "Prompt", 48, 0.65f, 26, 1f);
        label.Bold = true;
        player.FarLabel = PromptLine(overlay, "FarPrompt", 40, 0.5f, 22, 0.8f);

        HeadsUp.ControlsHint(overlay, "W A S D walk   Mouse look   E use   Hold Alt for the pointer");

        player.Overlay = overlay;
        player.Crosshair = cross;
        player.PromptLabel = label;
    }

    /// <summary>A hidden line under the crosshair on a dark rounded backing; returns its text.</summary>
    private static Text PromptLine(SceneObject overlay, string name, float height, float backAlpha, int fontSize, float textAlpha)
    {
        var line = new SceneObject(name, overlay);
        var rect = line.AddComponent<UiRect>();
        rect.Anchor(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0, 64);
        rect.Size = new Vector2(620, height);
        var back = line.AddComponent<Image>();
        back.Color = new Color(0.02f, 0.05f, 0.1f, backAlpha);
        back.CornerRadius = 12;
        back.RaycastTarget = false;
        var textObject = new SceneObject("Text", line);
        textObject.AddComponent<UiRect>().Stretch(4);
        var text = textObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = new Color(1f, 0.95f, 0.8f, textAlpha);
        line.SetActive(false);
        return text;
    }

    // ---------- events ----------

    protected internal override void OnCreated()
    {
        AttachBody();
        var engine = Engine;
        engine.PlayerCommands.Register("walk", () => new WalkCommand(engine));
        engine.PlayerCommands.Register("use", () => new UseCommand(engine));
    }

    protected internal override void OnDisabled()
    {
        ReleaseCursor();
        LookedAt = null;
        ShowOverlay(false);
    }

    protected internal override void OnFrame()
    {
        var input = Engine.Input;
        // The player's field of view, changed in the options while walking too.
        if (Camera != null) Camera.FieldOfView = Engine.Options.Current.FieldOfView;
        Steer();
        FrameStep(Time.FrameDelta);
        LookedAt = CursorCaptured ? FindLookedAt() : null;
        if (!CursorCaptured) TooFar = null;
        ShowOverlay(OverlayVisible(Overlay));
        if (CursorCaptured && LookedAt != null && (input.WasPressed(GameAction.Use) || input.WasPressed(MouseButton.Left)))
            LookedAt.Use();
    }

    // ---------- framing what the player has opened ----------

    private Vector3 _frameStand, _frameLook;
    private float _frameTime, _frameSeconds;

    /// <summary>Whether the player is being stepped into place by <see cref="Frame"/> now.</summary>
    public bool Framing => _frameTime < _frameSeconds;

    /// <summary>
    /// Over <paramref name="seconds"/> of game time, steps the player to <paramref name="stand"/>
    /// (sliding round whatever is in the way, as walking does) and turns the view onto
    /// <paramref name="look"/>, easing in and out: after opening something the player sees it
    /// whole instead of the panel in front of his nose. A movement key or turning the view by
    /// hand hands control back at once.
    /// </summary>
    public void Frame(Vector3 stand, Vector3 look, float seconds = 0.7f)
    {
        _frameStand = stand with { Y = Transform.Position.Y };
        _frameLook = look;
        _frameTime = 0;
        _frameSeconds = MathF.Max(seconds, 1e-3f);
    }

    /// <summary>How far the mouse may drift in a frame, in pixels, before it counts as the player turning the view.</summary>
    private const float FrameMouseSlack = 2f;

    private void FrameStep(float dt)
    {
        if (!Framing || dt <= 0) return;
        var input = Engine.Input;
        var mouse = input.MouseDelta;
        if (input.Movement() != Vector2.Zero || (CursorCaptured && MathF.Max(MathF.Abs(mouse.X), MathF.Abs(mouse.Y)) > FrameMouseSlack))
        {
            _frameTime = _frameSeconds;
            return;
        }
        // The share of what is left to do that this frame takes, on an ease in and out.
        float before = Ease.Smooth(_frameTime / _frameSeconds);
        _frameTime = MathF.Min(_frameTime + dt, _frameSeconds);
        float share = before >= 1f ? 1f : (Ease.Smooth(_frameTime / _frameSeconds) - before) / (1f - before);
        Body?.Move((_frameStand - Transform.Position) * share);
        var eye = Transform.Position + new Vector3(0, EyeHeight, 0);
        var (yaw, pitch) = LookMath.AnglesTo(eye, _frameLook);
        Transform.LocalEulerAngles = new Vector3(0, Yaw + Tweens.DeltaAngle(Yaw, yaw) * share, 0);
        if (Head != null)
            Head.LocalEulerAngles = new Vector3(Pitch + (Math.Clamp(pitch, -PitchLimit, PitchLimit) - Pitch) * share, 0, 0);
        if (Head != null) Body?.PlaceEyes(Head, EyeHeight);
    }

    // ---------- what the crosshair is on ----------

    /// <summary>How far beyond <see cref="Reach"/> a usable thing under the crosshair is named with "come closer", in multiples of the reach.</summary>
    public const float SightReach = 2.5f;

    /// <summary>The usable interactable under the crosshair beyond reach (named, not used), or null.</summary>
    public ActivateInteractable? TooFar { get; private set; }
    /// <summary>The line under the crosshair that says to come closer to what is out of reach.</summary>
    public Text? FarLabel { get; set; }

    private ActivateInteractable? FindLookedAt()
    {
        TooFar = null;
        if (!Engine.Physics.Raycast(EyePosition, LookDirection, Reach * SightReach, out var hit, ignore: Object)) return null;
        var target = hit.Object.GetComponentInParent<ActivateInteractable>();
        if (target == null || !target.CanUse || target.Collider != hit.Collider) return null;
        if (hit.Distance <= Reach) return target;
        TooFar = target;
        return null;
    }

    /// <summary>What the player would use when looking along <paramref name="direction"/> from the eyes (for commands and tests).</summary>
    public RayHit? Probe(Vector3 direction, float distance)
        => Engine.Physics.Raycast(EyePosition, direction, distance, out var hit, ignore: Object) ? hit : null;

    private string? _promptShown, _promptKey, _farShown;

    private static string LowerFirst(string s) => s.Length > 1 && char.IsUpper(s[0]) && !char.IsUpper(s[1]) ? char.ToLowerInvariant(s[0]) + s[1..] : s;

    private void ShowOverlay(bool show)
    {
        Crosshair?.SetActive(show);
        var prompt = PromptLabel?.Object.Parent;
        bool showPrompt = show && LookedAt != null;
        var input = Engine.Input;
        string key = showPrompt ? input.Bindings.Prompt(GameAction.Use, input.LastDevice) : "";
        if (PromptLabel != null && showPrompt && (!ReferenceEquals(_promptShown, LookedAt!.CurrentPrompt) || key != _promptKey))
        {
            // Built once per prompt and key, not every frame the player looks at the same thing.
            _promptShown = LookedAt.CurrentPrompt;
            _promptKey = key;
            PromptLabel.Value = $"[{key}]  " + _promptShown;
        }
        prompt?.SetActive(showPrompt);
        // Out of reach: the same place says to come closer, and names no key.
        bool showFar = show && LookedAt == null && TooFar != null;
        if (FarLabel != null && showFar && !ReferenceEquals(_farShown, TooFar!.CurrentPrompt))
        {
            _farShown = TooFar.CurrentPrompt;
            FarLabel.Value = "Come closer to " + LowerFirst(_farShown);
        }
        FarLabel?.Object.Parent?.SetActive(showFar);
        Overlay?.Find("Hint")?.SetActive(show);
    }

    /// <summary>The walking player that plays now, or null.</summary>
    public static WalkingPlayer? Active(Engine engine) => ActiveOf<WalkingPlayer>(engine);
}
