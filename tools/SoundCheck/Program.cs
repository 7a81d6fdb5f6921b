using System.Globalization;
using Checkpoint.Platform.Audio;
using Checkpoint.Tools.SoundCheck;

// Hears the game through a sound card without hardware.
//   record PIPE OUT.wav [--rate N]   keeps what the card writes into PIPE, at the pace of real time
//   compare CARD.wav RECORDING.wav   holds the card's sound against the game's --audio-out recording
// Exit 0 when every check holds, 1 when one fails, 2 when a file or the options are unusable.
const string Usage = "usage: SoundCheck record PIPE OUT.wav [--rate N] | SoundCheck compare CARD.wav RECORDING.wav";

try
{
    if (args.Length >= 3 && args[0] == "record")
    {
        int rate = args.Length >= 5 && args[3] == "--rate" ? int.Parse(args[4], CultureInfo.InvariantCulture) : Mixer.SampleRate;
        long samples = CardRecorder.Record(args[1], args[2], rate);
        Console.WriteLine($"SoundCheck: {samples} samples ({samples / (double)rate:0.00} s) from the card");
        return 0;
    }
    if (args.Length == 3 && args[0] == "compare")
    {
        var (cardRate, card) = WavFile.Read(args[1]);
        var (recordingRate, recording) = WavFile.Read(args[2]);
        bool ok = true;
        foreach (var (pass, what) in CardAgainstRecording.Compare(Listening.Of(card, cardRate), Listening.Of(recording, recordingRate)))
        {
            ok &= pass;
            Console.WriteLine($"{(pass ? "ok  " : "FAIL")} {what}");
        }
        return ok ? 0 : 1;
    }
    Console.Error.WriteLine(Usage);
    return 2;
}
catch (Exception e) when (e is FormatException or IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"SoundCheck: {e.Message}");
    return 2;
}
