using System.Diagnostics;
using Checkpoint.Platform.Audio;

namespace Checkpoint.Tools.SoundCheck;

/// <summary>
/// Takes what a sound card without hardware writes into a pipe (16-bit mono samples) and keeps it as
/// a WAV file, reading no faster than the card would play it: the pipe fills and the game's sound
/// thread waits, as it waits for a real card, so its buffers are asked for at the pace of real time.
/// </summary>
public static class CardRecorder
{
    public static long Record(string pipe, string wavPath, int rate)
    {
        using var input = new FileStream(pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        using var output = new FileStream(wavPath, FileMode.Create, FileAccess.Write);
        var header = new byte[WavFile.HeaderBytes];
        output.Write(header);
        int bytesPerSecond = rate * 2;
        var chunk = new byte[bytesPerSecond / 100];
        var clock = Stopwatch.StartNew();
        long total = 0;
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            output.Write(chunk, 0, read);
            total += read;
            double ahead = (double)total / bytesPerSecond - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        total -= total % 2;
        WavFile.WriteHeader(header, rate, total);
        output.Position = 0;
        output.Write(header);
        return total / 2;
    }
}
