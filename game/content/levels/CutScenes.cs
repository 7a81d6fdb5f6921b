using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Levels;

/// <summary>A cut-scene as built: its root (inactive until played), its timeline, camera and caption.</summary>
public sealed record BuiltCutScene(SceneObject Root, Timeline Timeline, Transform Camera, Text Caption, SceneObject Canvas);

/// <summary>
/// Cut-scenes: a root object holding a timeline that plays whenever the root is activated, a
/// camera over every other view while it plays, and a letterboxed canvas with a caption.
/// </summary>
public static class CutScenes
{
    public static BuiltCutScene Create(SceneObject parent, string name, float duration, TimelineWrap wrap = TimelineWrap.Hold)
    {
        var root = new SceneObject(name, parent);
        var timeline = root.AddComponent<Timeline>();
        timeline.PlayOnEnable = true;
        timeline.Wrap = wrap;
        timeline.Duration = duration;

        var camObject = new SceneObject("CutSceneCamera", root);
        var cam = camObject.AddComponent<Camera>();
        cam.Depth = 2;
        cam.FieldOfView = 50f;

        var canvas = UiKit.Canvas("CutSceneCanvas", sortOrder: -1, parent: root);
        Bar(canvas, "LetterboxTop", 0);
        Bar(canvas, "LetterboxBottom", 1);
        var caption = UiKit.Label(canvas, "Caption", "", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(1100, 70), Style.Body);
        caption.Bold = true;
        root.SetActive(false);
        return new BuiltCutScene(root, timeline, camObject.Transform, caption, canvas);
    }

    private static void Bar(SceneObject canvas, string name, float y)
    {
        var o = new SceneObject(name, canvas);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = new Vector2(0, y);
        r.AnchorMax = new Vector2(1, y);
        r.Pivot = new Vector2(0.5f, y);
        r.Size = new Vector2(0, 96);
        var img = o.AddComponent<Image>();
        // Opaque, as the checkpoint's cut-scenes' bars are: the view under them is then not drawn at all.
        img.Color = Color.Black;
        img.RaycastTarget = false;
    }

    /// <summary>Camera shots: each key is a time, where the camera stands and what it looks at; moves ease between keys.</summary>
    public static void Shots(BuiltCutScene cs, params (float Time, Vector3 From, Vector3 LookAt)[] keys)
    {
        var track = cs.Timeline.AddTransformTrack(cs.Camera, KeyInterpolation.Smooth);
        track.WorldSpace = true;
        foreach (var (t, from, at) in keys) track.Key(t, from, EulerMath.LookRotation(at - from, Vector3.UnitY));
        if (keys.Length > 0)
        {
            cs.Camera.Position = keys[0].From;
            cs.Camera.Rotation = EulerMath.LookRotation(keys[0].LookAt - keys[0].From, Vector3.UnitY);
        }
    }

    /// <summary>Captions shown over time spans (nothing between them).</summary>
    public static void Captions(BuiltCutScene cs, params (float From, float To, string Text)[] lines)
    {
        float duration = cs.Timeline.Duration;
        cs.Timeline.AddTrack(0, duration, local =>
        {
            float t = local * duration;
            string shown = "";
            foreach (var (from, to, text) in lines)
                if (t >= from && t < to) { shown = text; break; }
            cs.Caption.Value = shown;
        });
    }

    /// <summary>Moves an actor through world positions, facing where it walks.</summary>
    public static void Walk(BuiltCutScene cs, Transform actor, params (float Time, Vector3 At)[] keys)
    {
        var track = cs.Timeline.AddTransformTrack(actor, KeyInterpolation.Linear);
        track.WorldSpace = true;
        for (int i = 0; i < keys.Length; i++)
        {
            var next = i + 1 < keys.Length ? keys[i + 1].At : keys[i].At + (keys[i].At - (i > 0 ? keys[i - 1].At : keys[i].At - Vector3.UnitZ));
            var dir = next - keys[i].At;
            dir.Y = 0;
            if (dir.LengthSquared() < 1e-6f && i > 0) dir = keys[i].At - keys[i - 1].At;
            dir.Y = 0;
            var rot = dir.LengthSquared() < 1e-6f ? actor.Rotation : EulerMath.LookRotation(dir, Vector3.UnitY);
            track.Key(keys[i].Time, keys[i].At, rot);
        }
    }
}
