using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Makes its object (usually a camera) wander smoothly around the position it had when it
/// started, in x and y: a large slow motion plus a small fast one, each from Perlin noise.
/// </summary>
public sealed class CameraShake : Component
{
    public Transform? myTransform;
    /// <summary>Centre of the motion, in world space.</summary>
    public Vector3 initPos;
    public float bigRadius = 3f;
    public float bigSpeed = 0.5f;
    public float smallRadius = 0.5f;
    public float smallSpeed = 2f;
    public Noise? noiseBigX, noiseBigY, noiseSmallX, noiseSmallY;

    protected override void OnStart()
    {
        myTransform = Transform;
        initPos = myTransform.Position;
        noiseBigX = new Noise(bigSpeed);
        noiseBigY = new Noise(bigSpeed);
        noiseSmallX = new Noise(smallSpeed);
        noiseSmallY = new Noise(smallSpeed);
    }

    protected override void OnFrame()
    {
        if (myTransform == null || noiseBigX == null || noiseBigY == null || noiseSmallX == null || noiseSmallY == null) return;
        float bigX = noiseBigX.Update();
        float smallX = noiseSmallX.Update();
        float bigY = noiseBigY.Update();
        float smallY = noiseSmallY.Update();
        myTransform.Position = initPos + new Vector3(bigX * bigRadius + smallX * smallRadius, bigY * bigRadius + smallY * smallRadius, 0);
    }
}
