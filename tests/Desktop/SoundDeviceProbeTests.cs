/*
 * Feeds SoundDeviceProbe.MaySound a made-up machine: a set of existing paths, a dictionary of
 * environment variables and a reader for the card list. Each row changes one of these, so the
 * answer does not depend on the sound hardware of the computer running the test.
 */
using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Desktop;

/// <summary>Whether the game tries the sound device on Linux: only where something can play sound.</summary>
public class SoundDeviceProbeTests
{
    [Theory]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", "", true)]
    [InlineData("--- no soundcards ---\n", "", false)]
    [InlineData(null, "", false)]
    [InlineData("", "", false)]
    [InlineData("--- no soundcards ---\n", "pulse", true)]
    [InlineData("--- no soundcards ---\n", "pipewire", true)]
    [InlineData(null, "PULSE_SERVER", true)]
    [InlineData(null, "ALSA_CONFIG_PATH", true)]
    [InlineData(null, "asoundrc", true)]
    [InlineData(null, "unreadable", true)]
    public void The_device_is_tried_where_a_card_a_sound_server_or_an_alsa_set_up_is(string? cards, string other, bool tried)
    {
        var files = new HashSet<string>();
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = "/run/user/1000", ["HOME"] = "/home/p" };
        // Null cards means the list does not exist, except in the "unreadable" row, where the file
        // is there but Read throws. The device must then still be tried, as a failed read does not
        // prove that there is no card.
        if (cards != null || other == "unreadable") files.Add(SoundDeviceProbe.CardList);
        switch (other)
        {
            case "pulse": files.Add("/run/user/1000/pulse/native"); break;
            case "pipewire": files.Add("/run/user/1000/pipewire-0"); break;
            case "asoundrc": files.Add("/home/p/.asoundrc"); break;
            case "PULSE_SERVER": env["PULSE_SERVER"] = "unix:/tmp/pulse"; break;
            case "ALSA_CONFIG_PATH": env["ALSA_CONFIG_PATH"] = "/etc/my-asound.conf"; break;
        }
        string Read(string path) => other == "unreadable" ? throw new UnauthorizedAccessException() : cards!;

        Assert.Equal(tried, SoundDeviceProbe.MaySound(
            name => env.TryGetValue(name, out var v) ? v : null, files.Contains, Read));
    }
}
