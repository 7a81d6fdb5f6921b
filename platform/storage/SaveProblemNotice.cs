using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Storage;

/// <summary>
/// A small line along the top edge of the screen, over every scene, about the stored progress: while
/// it cannot be written ("Progress cannot be saved: REASON", until the first write that succeeds), and
/// for the first seconds of a run whose stored progress was damaged. It takes no clicks.
/// </summary>
internal sealed class SaveProblemNotice
{
    public const string ObjectName = "SaveProblemNotice";
    public const int SortOrder = 1200;
    public const string Lead = "Progress cannot be saved: ";

    private readonly Engine _engine;
    private SceneObject? _root;
    private Text? _text;

    public SaveProblemNotice(Engine engine) { _engine = engine; }

    /// <summary>Shows <paramref name="line"/>, or takes the notice down when it is null.</summary>
    public void Show(string? line)
    {
        bool up = _root is { IsDestroyed: false };
        if (line == null)
        {
            if (up) _engine.Destroy(_root!);
            _root = null;
            return;
        }
        if (!up) Build();
        if (_text!.Value != line) _text.Value = line;
    }

    private void Build()
    {
        _root = new SceneObject(_engine, ObjectName);
        _root.AddComponent<Canvas>().SortOrder = SortOrder;
        _engine.KeepAcrossLoads(_root);
        // A thin strip along the top edge, so it hides as little of the screen's own top row as it can.
        var band = AdScreen.Rect(_root, "Band", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(640, 24), new Vector2(0.5f, 0));
        AdScreen.Face(band, new Color(0.5f, 0.09f, 0.07f, 0.9f), 6).RaycastTarget = false;
        _text = AdScreen.Label(band, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(624, 22), 16, AdScreen.Ink, bold: true);
    }
}
