using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>Keeps an object shown exactly while a condition holds (a highlight while something can be used).</summary>
public class ShowWhile : Component
{
    public SceneObject? Target;
    public Func<bool>? Condition;

    protected override void OnFrame()
    {
        if (Target == null || Condition == null) return;
        bool show = Condition();
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}
