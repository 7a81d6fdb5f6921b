/*
 * Runs the game once for each named case of damaged input and matches the error lines it logs one
 * to one against the starts the case expects. The test gets a name from Names, looks up its Case
 * in Cases and calls Content to build the text. Put turns that text into a file, folder, pipe or
 * link in a temporary folder, which has to be there before GameRun starts. A settings case is also
 * loaded through GameSettings.Load first, and a remote case is served by a loopback server instead
 * of being put on disk. The settings loader and the game share one Log, so what either reports is
 * checked together.
 */
using System.Text;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Storage;
using Checkpoint.Tests.Sdk;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Robustness;

/// <summary>
/// Every file the game reads, truncated, empty, of the wrong type, huge, holding values out of
/// range or bytes that are not UTF-8, or not a file at all (a folder, a pipe, a link to a device):
/// the game starts, says what it ignored in one log line for each thing, and plays.
/// </summary>
public class BadFileTests
{
    /// <param name="File">the file in the data folder (settings.json: the settings file given at start; remote: the remote configuration's answer)</param>
    /// <param name="Content">what it holds</param>
    /// <param name="Says">the start of each log line expected, one line each, in any order</param>
    public sealed record Case(string File, Func<string> Content, params string[] Says);

    // What a case's content can stand for besides text: a folder, a named pipe, a link to a path.
    public const string Folder = "<folder>", Pipe = "<pipe>", LinkTo = "<link>";

    /// <summary>A raw byte in a case's text (written as that byte, not as UTF-8).</summary>
    private static string Raw(params int[] bytes) => new(bytes.Select(b => (char)(0xDC00 + b)).ToArray());

    /// <summary>Puts a case's content at <paramref name="path"/>.</summary>
    internal static void Put(string path, string content)
    {
        // Folder and Pipe must be the whole content, while LinkTo is a prefix whose remainder is
        // the link's target: "<link>/dev/zero" makes a link to /dev/zero. Anything else is written
        // out as file content.
        if (content == Folder) Directory.CreateDirectory(path);
        else if (content == Pipe)
        {
            // The pipe is made by the mkfifo command, so cases with a pipe need a system that has
            // it. Nothing in this class opens the pipe for writing, so a reader that opened it in
            // the ordinary blocking way would wait for a writer that never comes.
            using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
            // ExitCode can be read only once the process has ended, and the pipe must exist before
            // the game looks for it.
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }
        else if (content.StartsWith(LinkTo, StringComparison.Ordinal)) File.CreateSymbolicLink(path, content[LinkTo.Length..]);
        else
        {
            var bytes = new List<byte>();
            foreach (var c in content)
                if (c is >= '\uDC80' and <= '\uDCFF') bytes.Add((byte)(c - 0xDC00));
                else bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
            // Written as bytes because a text writer would encode the content again and replace
            // the lone surrogates that stand for raw bytes.
            File.WriteAllBytes(path, bytes.ToArray());
        }
    }

    /// <summary>
    /// The padding comes before the tail because JSON allows leading white space: the document
    /// stays well formed and only its size is wrong. Huge(5, "{}") is 5 * 1,048,576 + 2 = 5,242,882
    /// bytes, one for each space.
    /// </summary>
    private static string Huge(int megabytes, string tail) => new string(' ', megabytes * 1024 * 1024) + tail;

    /// <summary>
    /// Builds a queue in which every line is a well-formed event, so that size is the only thing to
    /// object to. Whole lines are added until the target is reached, so the last one is not cut: at
    /// 46 characters a line, 17 megabytes (17,825,792) take 387,518 lines, 36 characters over.
    /// </summary>
    private static string ManyEvents(int megabytes)
    {
        var sb = new StringBuilder();
        const string line = "{\"type\":\"custom\",\"name\":\"Filler\",\"params\":{}}\n";
        while (sb.Length < megabytes * 1024 * 1024) sb.Append(line);
        return sb.ToString();
    }

    /// <summary>
    /// Keys are the test names. An entry in Says stands for one log line, so a start is repeated
    /// when several lines share it: "settings out of range" lists "Settings file " five times for
    /// its five bad values. A case with no Says, such as "analytics empty", demands that no error
    /// is logged. Content is a function so that the large texts are built only when their case
    /// runs, not when the table is.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["prefs truncated"] = new("prefs.json", () => "{\"ints\":{\"LevelNo\":3,\"Coi", "Stored settings "),
        ["prefs empty"] = new("prefs.json", () => "", "Stored settings "),
        ["prefs wrong type"] = new("prefs.json", () => "[1, 2, 3]", "Stored settings "),
        ["prefs value of the wrong type"] = new("prefs.json", () => "{\"ints\":{\"LevelNo\":\"three\"}}", "Stored settings "),
        ["prefs huge"] = new("prefs.json", () => Huge(5, "{}"), "Stored settings "),
        ["prefs out of range"] = new("prefs.json",
            () => "{\"ints\":{\"LevelNo\":57,\"LevelOpenCount\":-3,\"Coins\":-250,\"Sound\":7},\"floats\":{\"Volume\":\"NaN\"}}",
            "Stored LevelNo 57 is out of range", "Stored LevelOpenCount -3 is out of range", "Stored Coins -250 is out of range",
            "Stored Sound 7 is out of range", "Stored Volume NaN is out of range"),
        ["prefs ratings out of range"] = new("prefs.json",
            () => "{\"ints\":{\"BestStars_2\":9,\"BestStars_7\":-1,\"InspectorMode\":4},\"floats\":{\"BestTime_2\":-5,\"BestTime_3\":\"NaN\",\"BestTime_4\":\"Infinity\"}}",
            "Stored BestStars_2 9 is out of range", "Stored BestStars_7 -1 is out of range", "Stored InspectorMode 4 is out of range",
            "Stored BestTime_2 -5 is out of range", "Stored BestTime_3 NaN is out of range", "Stored BestTime_4 Infinity is out of range"),
        ["prefs liveries out of range"] = new("prefs.json",
            () => "{\"ints\":{\"CarLiveriesOwned\":-1,\"CarLivery\":40,\"VanLiveriesOwned\":2,\"VanLivery\":1}}",
            "Stored CarLiveriesOwned -1 is out of range", "Stored CarLivery 40 is not an owned livery",
            "Stored VanLiveriesOwned 2 is out of range"),
        ["prefs rating of the wrong type"] = new("prefs.json", () => "{\"ints\":{\"BestStars_1\":\"three\"},\"floats\":{\"BestTime_1\":[1]}}", "Stored settings "),

        ["prefs bad byte in a key"] = new("prefs.json", () => "{\"ints\":{\"Lev" + Raw(0xFF) + "lNo\":3}}", "Stored settings "),
        ["prefs overlong encoding"] = new("prefs.json", () => "{\"ints\":{\"Coins" + Raw(0xC0, 0xAF) + "\":3}}", "Stored settings "),
        ["prefs lone surrogate"] = new("prefs.json", () => "{\"ints\":{\"\\ud800\":3}}", "Stored settings "),
        ["prefs backup bad byte"] = new("prefs.json.bak", () => "{\"ints\":{\"Coins\":250,\"" + Raw(0xFE) + "\":1}}", "Stored settings backup "),
        ["prefs a folder"] = new("prefs.json", () => Folder, "Stored settings ", "Stored settings could not be written"),
        ["prefs a pipe"] = new("prefs.json", () => Pipe, "Stored settings "),
        ["prefs linked to a device"] = new("prefs.json", () => LinkTo + "/dev/zero", "Stored settings "),

        ["settings truncated"] = new("settings.json", () => "{\"consent_region\": \"NotEEA\", \"ads_fill", "Settings file "),
        ["settings empty"] = new("settings.json", () => "", "Settings file "),
        ["settings wrong type"] = new("settings.json", () => "[\"NotEEA\"]", "Settings file "),
        ["settings huge"] = new("settings.json", () => Huge(2, "{}"), "Settings file "),
        ["settings value of the wrong type"] = new("settings.json", () => "{\"consent_region\":\"NotEEA\",\"ads_load_seconds\":\"soon\",\"analytics_flush_seconds\":[1]}",
            "Settings file ", "Settings file "),
        ["settings out of range"] = new("settings.json",
            () => "{\"consent_region\":\"Mars\",\"ads_fill_rate\":7,\"analytics_batch_size\":-5,\"banner_position\":\"Sideways\",\"ads_load_seconds\":-1}",
            "Settings file ", "Settings file ", "Settings file ", "Settings file ", "Settings file "),

        ["settings bad byte"] = new("settings.json", () => "{\"consent_region\":\"NotEEA\",\"store_id\":\"a" + Raw(0x80) + "b\"}", "Settings file "),
        ["settings lone surrogate"] = new("settings.json", () => "{\"consent_region\":\"NotEEA\",\"\\udc00\":1}", "Settings file "),
        ["settings a pipe"] = new("settings.json", () => Pipe, "Settings file "),

        ["consent truncated"] = new("consent.json", () => "{\"status\":\"Obt", "Consent state "),
        ["consent empty"] = new("consent.json", () => "", "Consent state "),
        ["consent wrong type"] = new("consent.json", () => "[true]", "Consent state "),
        ["consent huge"] = new("consent.json", () => Huge(1, "{\"status\":\"Obtained\",\"consented\":true}"), "Consent state "),
        ["consent out of range"] = new("consent.json", () => "{\"status\":\"Maybe\",\"consented\":true}", "Consent state "),
        ["consent answer out of range"] = new("consent.json", () => "{\"status\":\"Obtained\",\"consented\":5}", "Consent state "),

        ["consent bad byte"] = new("consent.json", () => "{\"status\":\"Obt" + Raw(0xFF) + "ained\",\"consented\":true}", "Consent state "),
        ["consent lone surrogate"] = new("consent.json", () => "{\"status\":\"\\ud800\",\"consented\":true}", "Consent state "),
        ["consent a pipe"] = new("consent.json", () => Pipe, "Consent state "),

        ["analytics truncated"] = new("analytics.jsonl", () => "{\"name\":\"Kept\"}\n{\"name\":\"Cut", "Analytics queue "),
        ["analytics empty"] = new("analytics.jsonl", () => ""),
        ["analytics wrong type"] = new("analytics.jsonl", () => "[1]\n\"text\"\n{\"name\":\"Kept\"}\n", "Analytics queue "),
        ["analytics huge"] = new("analytics.jsonl", () => ManyEvents(17), "Analytics queue "),

        ["analytics lone surrogate"] = new("analytics.jsonl", () => "{\"name\":\"\\ud800\"}\n{\"name\":\"Kept\"}\n", "Analytics queue "),
        ["analytics a pipe"] = new("analytics.jsonl", () => Pipe),

        ["remote truncated"] = new("remote", () => "{\"bannerDisplay\":\"fa", "Remote configuration could not be fetched"),
        ["remote empty"] = new("remote", () => "", "Remote configuration could not be fetched"),
        ["remote wrong type"] = new("remote", () => "[\"bannerDisplay\",\"false\"]", "Remote configuration could not be fetched"),
        ["remote huge"] = new("remote", () => "{\"bannerDisplay\":\"" + new string('x', 100 * 1024) + "\"}", "Remote configuration could not be fetched"),
        ["remote lone surrogate"] = new("remote", () => "{\"bannerDisplay\":\"\\ud800\"}", "Remote configuration could not be fetched"),
        ["remote out of range"] = new("remote", () => "{\"bannerDisplay\":\"maybe\",\"interstitialDisplay\":5,\"customBannerDisplay\":{\"on\":true},\"openAppDisplay\":\"false\"}",
            "Remote switch bannerDisplay is \"maybe\"", "Remote switch interstitialDisplay is \"5\"", "Remote configuration from "),
    };

    /// <summary>
    /// Only the names are handed to the theory: a string is something the runner can list and show
    /// as a separate test, which a Case holding a function is not.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_bad_file_is_reported_once_per_thing_ignored_and_the_game_still_plays(string name)
    {
        var c = Cases[name];
        using var data = new TempFolder();
        // Serves the case's content only for a remote case. In the others the game is not given
        // this server's address.
        using var server = new LoopbackServer(body: c.File == "remote" ? c.Content() : "{}");
        // Created before the settings are loaded, because a settings case expects lines that
        // GameSettings.Load writes before the game exists.
        var log = new Log();
        GameSettings settings;
        // Only a settings case reads its settings from disk. The others get them from memory, so
        // no complaint about a settings file can mix with the lines they expect.
        if (c.File == "settings.json")
        {
            Put(data.File("settings.json"), c.Content());
            settings = GameSettings.Load(data.File("settings.json"), log);
        }
        else
        {
            // A remote case has no file to place; its content is already the server's answer.
            if (c.File != "remote") Put(data.File(c.File), c.Content());
            settings = new GameSettings(new Dictionary<string, string>
            {
                ["consent_region"] = "NotEEA",
                ["remote_config_url"] = c.File == "remote" ? server.Url : "",
                ["analytics_timeout_seconds"] = "2",
            });
        }

        // Online, so the ad networks start and read their settings too.
        var run = new GameRun(data.Path, settings, log, online: true);
        Assert.True(run.StartAndPlay(), $"{name}: the game did not get to play ({string.Join("; ", run.Errors())})");
        // The answer comes over HTTP while the game is already playing, so its lines may not be
        // there yet. Play goes on until there are at least as many errors as the case expects,
        // three for "remote out of range". Extra lines do not stop the wait from succeeding; the
        // last check catches them.
        if (c.File == "remote")
            Assert.True(run.PlayUntil(() => run.Errors().Count >= c.Says.Length, 40f), $"{name}: the remote configuration was not reported on: {string.Join("; ", run.Errors())}");
        // Checked separately because a game that goes on playing may still have counted an
        // exception on the way.
        Assert.Equal(0, run.Engine.ExceptionCount);

        var errors = run.Errors();
        // A copy, so that lines can be struck off while the failure messages still show the full
        // list.
        var unexplained = new List<string>(errors);
        foreach (var says in c.Says)
        {
            // Takes the first line not yet claimed that begins with the expected text. Only the
            // start is compared, which leaves the rest of the message free to vary.
            int at = unexplained.FindIndex(l => l.StartsWith(says, StringComparison.Ordinal));
            Assert.True(at >= 0, $"{name}: no log line starting \"{says}\" among: {string.Join(" | ", errors)}");
            // Struck off so that one line cannot satisfy two entries: five equal starts need five
            // lines.
            unexplained.RemoveAt(at);
        }
        // Whatever is left was not expected, so a thing reported twice fails here just as an
        // unrelated error does.
        Assert.True(unexplained.Count == 0, $"{name}: more was said than was wrong: {string.Join(" | ", unexplained)}");
    }
}
