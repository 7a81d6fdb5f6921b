namespace Checkpoint.Game.Level;

/// <summary>The interaction sounds that interactables and animation events in the scene play (only while sound is on).</summary>
public partial class GamePlayManager
{
    public void PlayInteractionSound() => PlaySound(interactionSound);
    public void PlayInteractionSound2() => PlaySound(OkSound);
    public void PlayInteractionSound3() => PlaySound(interactionSound_2);
    public void Call_FalseSound() => PlaySound(interactionSound_2);
    public void Call_BarrierOpenSound() => PlaySound(BarrierOpenSound);
    public void Call_CarDoorOpenSound() => PlaySound(CarDoorOpenSound);
    public void Call_CarDoorClosedSound() => PlaySound(CarDoorClosedSound);
}
