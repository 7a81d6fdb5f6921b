using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Shakes its object with a <see cref="CameraShake"/> while a condition holds (a cut-scene plays),
/// and puts the object back where the shake found it when the condition ends.
/// </summary>
public sealed class ShakeSwitch : Component
{
    public Func<bool>? While;
    public float BigRadius = 0.25f, BigSpeed = 0.8f, SmallRadius = 0.06f, SmallSpeed = 9f;

    public const float ReducedShare = 0.2f;
    private CameraShake? _shake;

    public bool Shaking => _shake != null;

    protected override void OnFrame()
    {
        bool on;
        try { on = While?.Invoke() ?? false; }
        catch (Exception e)
        {
            Engine.Log.Error($"{Describe()} condition threw: {e.GetType().Name}: {e.Message}");
            While = null;
            on = false;
        }
        if (on && _shake == null) Begin();
        else if (!on && _shake != null) End();
    }

    protected override void OnDisabled() => End();

    private void Begin()
    {
        _shake = Object.AddComponent<CameraShake>();
        // A player who asks for less camera shake gets a fifth of it.
        float k = Engine.Options.Current.ReduceShake ? ReducedShare : 1f;
        _shake.bigRadius = BigRadius * k; _shake.bigSpeed = BigSpeed;
        _shake.smallRadius = SmallRadius * k; _shake.smallSpeed = SmallSpeed;
    }

    private void End()
    {
        var shake = _shake;
        if (shake == null) return;
        _shake = null;
        // A shake that has started has moved the object: return it to the centre of the motion.
        if (shake.myTransform != null) Transform.Position = shake.initPos;
        shake.Enabled = false;
        Destroy(shake);
    }
}
