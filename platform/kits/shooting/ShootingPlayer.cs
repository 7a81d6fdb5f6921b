using System.Numerics;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits.Shooting;

/// <summary>
/// The shooting first-person player. The mouse aims, a left click fires, W A S D or the arrow
/// keys walk (Shift runs). A bullet is a ray cast from the eyes along the view up to
/// <see cref="Range"/>: the first solid collider it meets stops it, and when that collider
/// belongs to a <see cref="HitZone"/> the zone takes the hit. The weapon is seen in the lower
/// right of the view; each shot flashes at its muzzle, kicks it back and plays
/// <see cref="FireSound"/>, and its bullet throws sparks, dust or a puff where it stops
/// (<see cref="Effects"/>). There is no ammunition to count: one shot every
/// <see cref="FireInterval"/> seconds at most.
/// <para>It keeps the cursor rule of <see cref="FirstPersonPlayer"/>; only a captured cursor aims and fires.</para>
/// <para>Build one with <see cref="Build"/>: a root ("RFPSController", inactive), the body with this
/// component, its <see cref="CharacterBody"/> and its <see cref="PlayerHealth"/>, a head with the
/// camera and the weapon, and the overlay (crosshair, hit marker, hurt flash).
/// <see cref="TakeOverFrom"/> switches from a walking player to this one where the walker stands.</para>
/// It registers the scenario runner's <c>aim</c> and <c>fire</c> commands.
/// </summary>
public sealed class ShootingPlayer : FirstPersonPlayer
{
    private double _nextShotAt;
    private float _kick, _flashLeft, _markerLeft;
    private Vector3 _weaponRest;
    private SceneObject? _restOf;

    /// <summary>How far a bullet flies, in metres.</summary>
    public float Range { get; set; } = 150f;
    /// <summary>Damage one bullet carries to a hit zone.</summary>
    public float Damage { get; set; } = 50f;
    /// <summary>Shortest time between two shots, in seconds of game time.</summary>
    public float FireInterval { get; set; } = 0.18f;

    public PlayerHealth? Health => GetComponent<PlayerHealth>();
    public SceneObject? Weapon { get; set; }
    /// <summary>The flash's place at the muzzle: active while a shot's flash shows.</summary>
    public SceneObject? MuzzleFlash { get; set; }
    public AudioSource? FireSound { get; set; }
    /// <summary>The particles of its shots: the muzzle's flash and smoke, the bullets' impacts.</summary>
    public GunEffects? Effects { get; set; }
    public SceneObject? Overlay { get; set; }
    public SceneObject? Crosshair { get; set; }
    public SceneObject? HitMarker { get; set; }
    public Image? HurtFlash { get; set; }

    /// <summary>Shots fired so far.</summary>
    public int ShotCount { get; private set; }
    /// <summary>Where the last shot ended: the zone it struck, or null when it struck none.</summary>
    public HitZone? LastZoneHit { get; private set; }

    /// <summary>Raised after each shot with the zone it struck (null when none).</summary>
    public event Action<HitZone?>? Fired;

    // ---------- building ----------

    /// <summary>A complete shooting player under <paramref name="parent"/>, inactive until taken over; the body is named "RFPSBody".</summary>
    public static ShootingPlayer Build(SceneObject? parent, string rootName = "RFPSController")
    {
        var root = new SceneObject(rootName, parent);
        root.SetActive(false);
        var bodyObject = new SceneObject("RFPSBody", root);
        bodyObject.Tag = "Player";
        var player = bodyObject.AddComponent<ShootingPlayer>();
        bodyObject.AddComponent<PlayerHealth>();
        // The body and its box are made with the player rather than when it first takes over.
        bodyObject.AddComponent<BoxCollider>();
        bodyObject.AddComponent<Body>();
        bodyObject.AddComponent<CharacterBody>();
        var head = BuildHead(player, bodyObject);
        BuildWeapon(player, head);
        player.Effects = GunEffects.Build(root);
        BuildOverlay(player, bodyObject);
        // Known to the scenario runner from the start, so aiming before the weapon is drawn says so.
        RegisterCommands(root.Engine);
        return player;
    }

    /// <summary>Degrees the weapon, held to the right, is turned in toward the line of sight (so its side shows).</summary>
    private const float WeaponYaw = 8f;

    private static void BuildWeapon(ShootingPlayer player, SceneObject head)
    {
        var weapon = new SceneObject("Weapon", head);
        weapon.Transform.LocalPosition = new Vector3(0.23f, -0.22f, -0.5f);
        weapon.Transform.LocalEulerAngles = new Vector3(0, WeaponYaw, 0);
        // Blued steel light enough for the slide's edges and the frame below it to read in the shade.
        var steel = new Color(0.3f, 0.315f, 0.34f);
        var grip = new Color(0.27f, 0.2f, 0.14f);
        // The slide over a shorter frame, the muzzle in its face, sights front and back, the grip raked
        // back under the hand, the trigger in its guard; the sleeve's cuff ends at the wrist.
        Part(weapon, "Slide", new Vector3(0, 0.03f, -0.06f), new Vector3(0.045f, 0.055f, 0.26f), steel);
        Part(weapon, "Barrel", new Vector3(0, 0.034f, -0.19f), new Vector3(0.022f, 0.012f, 0.022f), new Color(0.05f, 0.05f, 0.06f), Shape.Cylinder)
            .Object.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(weapon, "Frame", new Vector3(0, -0.005f, -0.07f), new Vector3(0.042f, 0.03f, 0.2f), steel.Scale(1.2f));
        var handle = Part(weapon, "Grip", new Vector3(0, -0.07f, 0.04f), new Vector3(0.04f, 0.12f, 0.06f), grip);
        handle.Object.Transform.LocalEulerAngles = new Vector3(-14, 0, 0);
        Part(weapon, "TriggerGuard", new Vector3(0, -0.052f, -0.045f), new Vector3(0.014f, 0.008f, 0.07f), steel);
        Part(weapon, "GuardFront", new Vector3(0, -0.034f, -0.078f), new Vector3(0.014f, 0.036f, 0.008f), steel);
        Part(weapon, "Trigger", new Vector3(0, -0.032f, -0.036f), new Vector3(0.008f, 0.026f, 0.007f), new Color(0.05f, 0.05f, 0.06f));
        for (int i = 0; i < 3; i++)
            Part(weapon, $"Serration{i}", new Vector3(-0.0228f, 0.03f, 0.035f + 0.012f * i), new Vector3(0.002f, 0.04f, 0.005f), steel.Scale(0.45f));
        Part(weapon, "Sight", new Vector3(0, 0.065f, -0.16f), new Vector3(0.01f, 0.015f, 0.01f), new Color(0.9f, 0.9f, 0.3f)).Emissive = true;
        Part(weapon, "RearSight", new Vector3(0, 0.064f, 0.05f), new Vector3(0.03f, 0.014f, 0.012f), steel.Scale(0.7f));
        var hand = Part(weapon, "Hand", new Vector3(0.005f, -0.06f, 0.05f), new Vector3(0.075f, 0.1f, 0.095f), new Color(0.85f, 0.64f, 0.48f), Shape.Sphere);
        hand.Object.Transform.LocalEulerAngles = new Vector3(-14, 0, 0);
        Part(weapon, "Thumb", new Vector3(-0.026f, -0.01f, 0.025f), new Vector3(0.026f, 0.026f, 0.065f), new Color(0.82f, 0.61f, 0.45f), Shape.Sphere)
            .Object.Transform.LocalEulerAngles = new Vector3(-14, 0, 0);
        // The fingers curled round the front of the grip under the trigger guard.
        Part(weapon, "Fingers", new Vector3(0.003f, -0.082f, 0.006f), new Vector3(0.054f, 0.075f, 0.036f), new Color(0.83f, 0.62f, 0.46f), Shape.Sphere)
            .Object.Transform.LocalEulerAngles = new Vector3(-14, 0, 0);
        // The sleeve round the forearm, narrowing to the cuff at the wrist.
        Part(weapon, "Sleeve", new Vector3(0.01f, -0.09f, 0.18f), new Vector3(0.1f, 0.2f, 0.1f), new Color(0.12f, 0.2f, 0.38f), Shape.Taper)
            .Object.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(weapon, "Cuff", new Vector3(0.01f, -0.09f, 0.085f), new Vector3(0.078f, 0.022f, 0.078f), new Color(0.09f, 0.15f, 0.3f), Shape.Cylinder)
            .Object.Transform.LocalEulerAngles = new Vector3(90, 0, 0);

        // The flash itself is particles (Effects); this marks where it starts.
        var flash = new SceneObject("MuzzleFlash", weapon);
        flash.Transform.LocalPosition = new Vector3(0, 0.03f, -0.25f);
        flash.SetActive(false);

        player.Weapon = weapon;
        player.MuzzleFlash = flash;
        player.FireSound = weapon.AddComponent<AudioSource>();
    }

    private static ShapeRenderer Part(SceneObject parent, string name, Vector3 at, Vector3 size, Color color, Shape shape = Shape.Box)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        return r;
    }

    private static void BuildOverlay(ShootingPlayer player, SceneObject bodyObject)
    {
        var overlay = new SceneObject("ShooterOverlay", bodyObject);
        overlay.AddComponent<Canvas>().SortOrder = 5;

        var hurt = new SceneObject("HurtFlash", overlay);
        hurt.AddComponent<UiRect>().Stretch();
        var hurtImage = hurt.AddComponent<Image>();
        hurtImage.Color = new Color(0.8f, 0.05f, 0.05f, 0f);
        hurtImage.RaycastTarget = false;

        var cross = new SceneObject("Crosshair", overlay);
        cross.AddComponent<UiRect>().Stretch();
        foreach (var (n, at, size) in new[]
                 {
                     ("Left", new Vector2(-13, 0), new Vector2(12, 3)), ("Right", new Vector2(13, 0), new Vector2(12, 3)),
                     ("Top", new Vector2(0, -13), new Vector2(3, 12)), ("Bottom", new Vector2(0, 13), new Vector2(3, 12)),
                 })
            HeadsUp.Bar(cross, n, at, size, new Color(1f, 1f, 1f, 0.95f));
        HeadsUp.Bar(cross, "Dot", Vector2.Zero, new Vector2(4, 4), new Color(1f, 0.3f, 0.2f, 1f));

        var marker = new SceneObject("HitMarker", overlay);
        marker.AddComponent<UiRect>().Stretch();
        foreach (var (n, at, angle) in new[]
                 {
                     ("A", new Vector2(-9, -9), 45f), ("B", new Vector2(9, 9), 45f), ("C", new Vector2(9, -9), -45f), ("D", new Vector2(-9, 9), -45f),
                 })
            HeadsUp.Bar(marker, n, at, new Vector2(10, 3), new Color(1f, 0.25f, 0.2f, 1f)).Object.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        marker.SetActive(false);

        HeadsUp.ControlsHint(overlay, "Mouse aim   Left click fire   W A S D move   Hold Alt for the pointer");

        player.Overlay = overlay;
        player.Crosshair = cross;
        player.HitMarker = marker;
        player.HurtFlash = hurtImage;
    }

    // ---------- switching in ----------

    /// <summary>
    /// Takes over from a walking player: this player stands where the walker stands and looks
    /// where it looks; the walker's root is deactivated and this player's root activated.
    /// </summary>
    public void TakeOverFrom(WalkingPlayer? walker)
    {
        if (walker != null && !walker.IsDestroyed)
        {
            Transform.Position = walker.Transform.Position;
            Transform.EulerAngles = new Vector3(0, walker.Yaw, 0);
            if (Head != null) Head.LocalEulerAngles = new Vector3(walker.Pitch, 0, 0);
            (walker.Object.Parent ?? walker.Object).SetActive(false);
        }
        (Object.Parent ?? Object).SetActive(true);
    }

    /// <summary>Stands the player at a world position facing a heading (degrees about the up axis), looking level.</summary>
    public void PlaceAt(Vector3 feet, float yaw)
    {
        Transform.Position = feet;
        Transform.EulerAngles = new Vector3(0, yaw, 0);
        if (Head != null) Head.LocalEulerAngles = Vector3.Zero;
    }

    // ---------- events ----------

    protected internal override void OnCreated()
    {
        AttachBody();
        RegisterCommands(Engine);
    }

    /// <summary>Registers the scenario runner's <c>aim</c> and <c>fire</c> commands with an engine.</summary>
    public static void RegisterCommands(Engine engine)
    {
        // Once per engine: the player taking over (its first activation) makes no new commands.
        if (engine.PlayerCommands.Has("aim") && engine.PlayerCommands.Has("fire")) return;
        Register(engine);
    }

    // Apart, so the commands' closure over the engine is made only when they are registered.
    private static void Register(Engine engine)
    {
        engine.PlayerCommands.Register("aim", () => new AimCommand(engine));
        engine.PlayerCommands.Register("fire", () => new FireCommand(engine));
    }

    private PlayerHealth? _listened;
    // Made with the component, so taking over (its first activation) makes no garbage.
    private readonly Action<float> _onDamaged;

    public ShootingPlayer() { _onDamaged = OnDamaged; }

    protected internal override void OnEnabled()
    {
        _listened = Health;
        if (_listened != null) _listened.Damaged += _onDamaged;
    }

    protected internal override void OnDisabled()
    {
        if (_listened != null) _listened.Damaged -= _onDamaged;
        _listened = null;
        ReleaseCursor();
        MuzzleFlash?.SetActive(false);
        HitMarker?.SetActive(false);
        ShowOverlay(false);
    }

    private void OnDamaged(float amount)
    {
        if (HurtFlash != null) HurtFlash.Alpha = MathF.Min(0.55f, HurtFlash.Alpha + 0.2f + amount / 60f);
    }

    protected internal override void OnFrame()
    {
        var input = Engine.Input;
        Steer();
        ShowOverlay(OverlayVisible(Overlay));
        if (CursorCaptured && (input.WasPressed(MouseButton.Left) || input.WasPressed(GameAction.Fire))) Fire();
        Animate(Time.FrameDelta);
    }

    // ---------- firing ----------

    /// <summary>
    /// Fires one bullet along the view (when the weapon is ready): the first solid collider on its
    /// way stops it and, when it belongs to a hit zone, that zone takes the hit. Returns whether a shot was fired.
    /// </summary>
    public bool Fire()
    {
        if (!IsActiveAndEnabled || Time.GameTime < _nextShotAt) return false;
        _nextShotAt = Time.GameTime + FireInterval;
        ShotCount++;
        var dir = LookDirection;
        HitZone? zone = null;
        if (Engine.Physics.Raycast(EyePosition, dir, Range, out var hit, ignore: Object))
        {
            zone = hit.Object.GetComponentInParent<HitZone>();
            zone?.TakeHit(new ShotHit(hit.Point, dir, Damage, Object));
            Effects?.Impact(hit, dir, zone != null ? ImpactKind.Body : ImpactSurface.Of(hit.Object));
        }
        else Effects?.Miss(EyePosition, dir, Range);
        Effects?.MuzzleFlash(MuzzleFlash?.Transform.Position ?? EyePosition + dir * 0.75f, dir);
        LastZoneHit = zone;
        _kick = 1f;
        _flashLeft = 0.05f;
        MuzzleFlash?.SetActive(true);
        if (zone != null) { _markerLeft = 0.18f; HitMarker?.SetActive(true); }
        FireSound?.Play();
        Fired?.Invoke(zone);
        return true;
    }

    /// <summary>Where a bullet fired now would stop, or null when nothing is within range.</summary>
    public RayHit? Probe() => Engine.Physics.Raycast(EyePosition, LookDirection, Range, out var hit, ignore: Object) ? hit : null;

    private void Animate(float dt)
    {
        if (dt <= 0) return;
        if (_flashLeft > 0 && (_flashLeft -= dt) <= 0) MuzzleFlash?.SetActive(false);
        if (_markerLeft > 0 && (_markerLeft -= dt) <= 0) HitMarker?.SetActive(false);
        _kick = MathF.Max(0, _kick - dt * 9f);
        if (Weapon != null)
        {
            // The weapon's resting place is where it was first seen.
            if (_restOf != Weapon) { _restOf = Weapon; _weaponRest = Weapon.Transform.LocalPosition; }
            Weapon.Transform.LocalPosition = _weaponRest + new Vector3(0, 0.012f * _kick, 0.06f * _kick);
            Weapon.Transform.LocalEulerAngles = new Vector3(9f * _kick, WeaponYaw, 0);
        }
        if (HurtFlash != null && HurtFlash.Alpha > 0) HurtFlash.Alpha = MathF.Max(0, HurtFlash.Alpha - dt * 0.9f);
    }

    private void ShowOverlay(bool show)
    {
        Crosshair?.SetActive(show);
        Overlay?.Find("Hint")?.SetActive(show);
    }

    /// <summary>The shooting player that plays now, or null.</summary>
    public static ShootingPlayer? Active(Engine engine) => ActiveOf<ShootingPlayer>(engine);
}
