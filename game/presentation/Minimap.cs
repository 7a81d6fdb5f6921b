using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>
/// Places the player's icon on the minimap panel it sits on: the icon is at the panel's centre
/// when the player is at the centre of the mapped area and at its edges when the player is at the
/// area's bounds (world x across, world z down the panel, so forward, -z, is up). Nothing is clamped.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>World x and z of one corner of the mapped area.</summary>
    public Vector2 minPos;
    /// <summary>World x and z of the opposite corner.</summary>
    public Vector2 maxPos;
    public SceneObject? player;
    public Image? playerIcon;
    public float sizeX, sizeY;
    public float deltaX, deltaY;

    private bool _areaUsable;

    protected override void OnCreated() => Init();

    /// <summary>Takes the panel's size and the area's offsets, and shows the icon.</summary>
    public void Init()
    {
        var rect = GetComponent<UiRect>();
        if (rect != null)
        {
            var (_, _, w, h) = rect.CanvasRect;
            sizeX = w; sizeY = h;
        }
        // An area without extent in x or z cannot be mapped; say so instead of placing the icon nowhere.
        _areaUsable = maxPos.X != minPos.X && maxPos.Y != minPos.Y;
        if (!_areaUsable) Engine.Log.Error($"{Describe()}: the mapped area from {minPos} to {maxPos} has no extent");
        deltaX = minPos.X / (maxPos.X - minPos.X) + 0.5f;
        deltaY = minPos.Y / (maxPos.Y - minPos.Y) + 0.5f;
        playerIcon?.Object.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (player == null || player.IsDestroyed || playerIcon == null || playerIcon.IsDestroyed || !_areaUsable) return;
        var p = player.Transform.Position;
        playerIcon.Rect.AnchoredPosition = new Vector2(
            sizeX * (p.X / (maxPos.X - minPos.X) - deltaX),
            sizeY * (p.Z / (maxPos.Y - minPos.Y) - deltaY));
    }
}
