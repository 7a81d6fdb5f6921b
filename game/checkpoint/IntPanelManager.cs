using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// The objective panel of the gameplay scene: a label that shows the objective text of the
/// current step of a car's check, chosen by index. Hidden in the scripted levels (0, 1 and 8).
/// </summary>
public class IntPanelManager : Component
{
    /// <summary>The objective texts by index (3 to 10 are the checking cycle's).</summary>
    public string[] Info = Array.Empty<string>();
    /// <summary>The object whose text label shows the current objective.</summary>
    public SceneObject? InfoText;

    public static IntPanelManager? instance;

    /// <summary>The panel of the loaded scene, or null when there is none.</summary>
    public static IntPanelManager? Live => instance != null && !instance.IsDestroyed ? instance : null;

    protected override void OnCreated()
    {
        // Known from creation on, so a level that starts before the panel still reaches it.
        instance = this;
    }

    protected override void OnStart()
    {
        int level = Engine.Store.GetInt("LevelNo");
        if (level < 2 || level == 8) Object.SetActive(false);
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void ChangeText(int index)
    {
        if (index < 0 || index >= Info.Length)
        {
            Engine.Log.Error($"No objective text {index}");
            return;
        }
        var label = InfoText?.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.Value = Info[index];
    }

    /// <summary>Shows objective <paramref name="index"/> when the scene has a panel.</summary>
    public static void Show(int index) => Live?.ChangeText(index);
}
