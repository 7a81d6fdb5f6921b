using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Render;

/// <summary>The particle emitters the window draws after the scene's shapes.</summary>
public sealed partial class Rendering
{
    private readonly List<ParticleEmitter> _emitters = new();

    /// <summary>Every enabled particle emitter of the loaded scenes.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>
    /// True when a window draws the view. Effects that run all the time only for the eye (rain)
    /// do nothing without one, so a headless run does not pay for them.
    /// </summary>
    public bool HasView { get; set; }

    internal void Add(ParticleEmitter e)
    {
        // An emitter that starts later (a blast, a gun's smoke) makes no garbage.
        e.Engine.MakeRoomForScene(_emitters, ref _emittersRoomFor);
        SlotLists.Add(_emitters, e, ref e.Slot);
    }
    private int _emittersRoomFor = -1;
    internal void Remove(ParticleEmitter e) => SlotLists.Remove(_emitters, ref e.Slot, static (x, s) => x.Slot = s);
}
