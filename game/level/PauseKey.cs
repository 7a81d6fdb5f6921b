using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Frontend;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Level;

/// <summary>
/// The pause key (Escape, or Start on a controller) in a level: pauses while playing and resumes from the pause popup. It does nothing
/// while another popup, a loading screen or a frozen panel holds the screen, so it never skips
/// past a decision the player has to make. A controller that goes away, or the window losing focus,
/// pauses the level too. Over the open documents the key goes back out of them first.
/// </summary>
public sealed class PauseKey : Component
{
    protected override void OnFrame()
    {
        var input = Engine.Input;
        // A window that loses focus (the player switched to another program) pauses as a pulled controller does.
        bool unplugged = input.PadDisconnected || _focusLost;
        _focusLost = false;
        if (!input.WasPressed(GameAction.Pause) && !unplugged) return;
        var gpm = GamePlayManager.instance;
        if (gpm == null || gpm.IsDestroyed) return;
        // The Options screen over the pause popup takes the back key itself.
        if (OptionsScreen.AnyOpen(Engine)) return;
        var pause = Popup(gpm, GamePlayManager.PausePopup);
        // A controller pulled out mid-play pauses; it never resumes by itself.
        if (unplugged && pause != null && pause.ActiveSelf) return;
        if (pause != null && pause.ActiveSelf)
        {
            gpm.BtnResume();
            return;
        }
        if (AnyScreenOpen(gpm) || Time.TimeScale == 0) return;
        // The key over the open documents goes back out of them, as their Back does; the next press pauses.
        if (!unplugged && Level_3_Manager.instance is { IsDestroyed: false, DocumentsPanel.ActiveInHierarchy: true } level
            && level.DocumentsBackBtn?.GetComponent<Button>() is { CanClick: true } back)
        {
            back.Click();
            return;
        }
        if (unplugged) gpm.PauseForAbsence();
        else gpm.BtnPause();
    }

    private bool _focusLost;

    protected override void OnAppFocus(bool focused)
    {
        if (!focused) _focusLost = true;
    }

    private static SceneObject? Popup(GamePlayManager g, int i) => i < g.popups.Length ? g.popups[i] : null;

    private static bool AnyScreenOpen(GamePlayManager g)
    {
        foreach (var p in g.popups) if (p != null && p.ActiveInHierarchy) return true;
        return (g.Loading?.ActiveInHierarchy ?? false) || (g.LoadingAd?.ActiveInHierarchy ?? false)
               || (g.LoadingInGameAd?.ActiveInHierarchy ?? false);
    }
}
