/*
 * Pairs a sample array, held by reference and not copied, with the rate that turns sample counts
 * into seconds.
 */
namespace Checkpoint.Platform.Audio;

/// <summary>A sound: mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// A rate of zero or below gives 0 instead of dividing; 11025 samples at 22050 give 0.5
    /// seconds.
    /// </summary>
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public override string ToString() => Name;
}
