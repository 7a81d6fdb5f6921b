/*
 * Converts between mono float samples in memory and the bytes of a WAV file. The writing half only
 * fills in a header; WavAudioOutput writes the samples itself and calls WriteHeader again with the
 * new data size as the stream grows. The reading half walks the file chunk by chunk, remembers the
 * format fields, and returns at the first data chunk, so the format must come before the data.
 * Other chunks are skipped by their size.
 */
using System.Buffers.Binary;

namespace Checkpoint.Platform.Audio;

/// <summary>Sound as a RIFF WAVE file of 16-bit mono PCM: the header, and reading a file back.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>The 44-byte header of a 16-bit mono PCM file whose sample data is <paramref name="dataBytes"/> long.</summary>
    public static void WriteHeader(Span<byte> header, int sampleRate, long dataBytes)
    {
        // Capped so that adding 36 below cannot wrap around; a longer recording gets the largest
        // size the field can hold.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(header);
        // Counts what follows this field: 44 header bytes less the first 8, plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], 36 + data);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);              // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 1);              // mono
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], 2);              // bytes per frame
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);             // bits per sample
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
    }

    /// <summary>
    /// Reads a 16-bit PCM file back as samples in -1..1 (several channels are averaged to one).
    /// Throws <see cref="InvalidDataException"/> for anything else.
    /// </summary>
    public static (int SampleRate, float[] Samples) Read(string path) => Read(File.ReadAllBytes(path));

    public static (int SampleRate, float[] Samples) Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        // The zeros mean no format has been read yet, which the data branch rejects.
        int at = 12, rate = 0, channels = 0, bits = 0;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            // Held as a long because an unsigned 32-bit size may not fit an int.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > file.Length) throw new InvalidDataException("the format chunk is cut short");
                if (BinaryPrimitives.ReadUInt16LittleEndian(file[body..]) != 1) throw new InvalidDataException("not PCM");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels < 1 || rate <= 0) throw new InvalidDataException("the data comes before a 16-bit PCM format");
                // Takes what is really there if the size claims more, then drops a partial last
                // frame: 10 bytes of stereo give 10 / 4 * 4 = 8, two frames.
                int length = (int)Math.Min(size, file.Length - body) / (2 * channels) * (2 * channels);
                var samples = new float[length / (2 * channels)];
                for (int i = 0; i < samples.Length; i++)
                {
                    int sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(file[(body + 2 * (i * channels + c))..]);
                    // Stereo values 16384 and 0 give 16384 / 65536 = 0.25.
                    samples[i] = sum / (32768f * channels);
                }
                return (rate, samples);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6.
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException("no data chunk");
    }
}
