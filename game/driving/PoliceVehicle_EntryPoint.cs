using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Game.Driving;

/// <summary>
/// The police van's loading door zone (a trigger box): each prisoner who walks in leaves the
/// scene and takes the next seat in the van; the third one ends the loading cut-scene.
/// </summary>
public class PoliceVehicle_EntryPoint : Component
{
    public const int Seats = 3;

    public int PrisonersSitcount;

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (!other.Object.CompareTag("Prisoner")) return;
        other.Object.SetActive(false);
        var script = Level_7_Manager.instance;
        if (script == null)
        {
            Engine.Log.Error("A prisoner reached the van but the police-van level script is missing");
            return;
        }
        // Every seat taken: the prisoner still leaves the yard, but nobody else is seated.
        if (PrisonersSitcount >= Seats || PrisonersSitcount >= script.InBusPriosner.Length) return;
        script.InBusPriosner[PrisonersSitcount]?.SetActive(true);
        PrisonersSitcount += 1;
        if (PrisonersSitcount == Seats) StartRoutine(script.EndCutScene1());
    }
}
