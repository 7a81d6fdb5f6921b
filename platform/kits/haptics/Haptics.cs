using System.Runtime.CompilerServices;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Vehicle;

namespace Checkpoint.Platform.Kits.Haptics;

/// <summary>The short vibration patterns the game asks for.</summary>
public enum HapticPattern { Success }

/// <summary>A device that can vibrate (a phone's motor, a game pad's rumble).</summary>
public interface IVibrationDevice
{
    void Play(HapticPattern pattern);
}

/// <summary>
/// Short vibration feedback. A host installs the device it has; without one (a desktop) a
/// pattern does nothing, and the log says so the first time one is asked for.
/// </summary>
public static class Haptics
{
    public const string NoDeviceLine = "No vibration device: haptic feedback is off";

    private sealed class State
    {
        public IVibrationDevice? Device;
        public bool Reported;
    }

    private static readonly ConditionalWeakTable<Engine, State> States = new();

    /// <summary>Sets (or with null removes) the vibration device of an engine.</summary>
    public static void Install(Engine engine, IVibrationDevice? device) => States.GetOrCreateValue(engine).Device = device;

    public static bool HasDevice(Engine engine) => States.TryGetValue(engine, out var s) && s.Device != null;

    /// <summary>The short success pattern on the running engine's device.</summary>
    public static void Success() => Play(Engine.Current, HapticPattern.Success);

    public static void Play(Engine engine, HapticPattern pattern)
    {
        var state = States.GetOrCreateValue(engine);
        if (state.Device == null)
        {
            if (!state.Reported)
            {
                state.Reported = true;
                engine.Log.Info(NoDeviceLine);
            }
            return;
        }
        state.Device.Play(pattern);
    }
}
