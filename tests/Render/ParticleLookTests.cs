using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Render;

/// <summary>How the window draws particles: smoke as billowy puffs, and nothing standing in front of the eye as a wall.</summary>
public class ParticleLookTests
{
    /// <summary>
    /// A smoke column's puffs drifting over the camera once stood across the view as a flat grey
    /// wall; a puff the eye is in or beside is now drawn thin or not at all, while the officer's own
    /// muzzle flash in front of his eyes and smoke a few metres off keep all their cover.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.2f, 1f, 1f)]    // the pistol's flash, at arm's length
    [InlineData(10f, 5.5f, 1f, 1f)]      // the smoke column from the apron
    [InlineData(4f, 5.5f, 0.1f, 0.9f)]   // a puff drifting up to the eye
    [InlineData(1.5f, 5.5f, 0f, 0f)]     // the eye inside a puff
    [InlineData(0.1f, 0.5f, 0f, 0f)]     // dust right on the lens
    public void A_particle_the_eye_is_in_or_beside_fades_out(float depth, float size, float least, float most)
    {
        Assert.InRange(ParticlePainter.NearFade(depth, size), least, most);
        // Nearer is never more.
        Assert.True(ParticlePainter.NearFade(depth * 0.8f, size) <= ParticlePainter.NearFade(depth, size));
    }

    /// <summary>
    /// A puff is dense in its middle, uneven inside and has a rim that bulges in and out (a round
    /// dot's rim is a circle, and many of them side by side leave a straight edge), and it is clear
    /// at the picture's edge so no quad's border shows.
    /// </summary>
    [Fact]
    public void A_puff_of_smoke_is_dense_in_the_middle_billowy_inside_and_ragged_at_its_rim()
    {
        Assert.True(ParticlePainter.PuffCover(0, 0) > 0.7f);
        for (int i = 0; i < 64; i++)
        {
            float t = i / 64f * 2f - 1f;
            foreach (var (x, y) in new[] { (t, -1f), (t, 1f), (-1f, t), (1f, t) }) Assert.True(ParticlePainter.PuffCover(x, y) < 0.01f, $"cover {ParticlePainter.PuffCover(x, y):0.00} at the edge ({x:0.00}, {y:0.00})");
        }
        // Where the cover falls under a tenth, going out from the middle in 72 directions.
        var rims = new List<float>();
        for (int a = 0; a < 72; a++)
        {
            float angle = a * MathF.PI / 36f, r = 0f;
            while (r < 1f && ParticlePainter.PuffCover(r * MathF.Cos(angle), r * MathF.Sin(angle)) >= 0.1f) r += 0.005f;
            rims.Add(r);
        }
        Assert.True(rims.Max() - rims.Min() > 0.15f, $"rim from {rims.Min():0.00} to {rims.Max():0.00}");
        // Inside, the cover varies round a circle (billows), where a smooth dome's is the same all round.
        var inside = new List<float>();
        for (int a = 0; a < 36; a++) inside.Add(ParticlePainter.PuffCover(0.3f * MathF.Cos(a * MathF.PI / 18f), 0.3f * MathF.Sin(a * MathF.PI / 18f)));
        float mean = inside.Average();
        float spread = MathF.Sqrt(inside.Average(c => (c - mean) * (c - mean)));
        Assert.True(spread > 0.04f, $"cover inside varies by {spread:0.000}");
    }
}
