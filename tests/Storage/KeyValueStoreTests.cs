/*
 * Checks how stored integers and floats come through restarts, damaged or missing files and failed
 * writes, using real files in a temporary folder. Some tests run a whole engine through TestWorld,
 * where the end of a frame brings the write; others open a bare store with Reopen to see what is
 * on disk rather than what the first store holds in memory. The saved file, its backup and the
 * copy set aside are planted, deleted or read directly. xUnit builds a new instance for each test
 * case, so no case sees another's folder, and Dispose removes it.
 */
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string Prefs => _folder.File(KeyValueStore.FileName);
    /// <summary>
    /// The two suffixes are spelled out here and must stay the same as the ones the store uses.
    /// </summary>
    private string Backup => Prefs + ".bak";
    private string Bad => Prefs + ".bad";

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Loads from the folder with no engine and no frames, so a value not yet written is not seen.
    /// The log is new each time, so errors counted in it belong to this load alone.
    /// </summary>
    private KeyValueStore Reopen(out Log log)
    {
        log = new Log();
        return new KeyValueStore(log, _folder.Path);
    }

    private static List<string> Errors(Log log) => log.All().Where(l => l.IsError).Select(l => l.Text).ToList();

    [Fact]
    public void Absent_keys_read_zero_and_values_survive_a_restart_exactly()
    {
        var w = new TestWorld(_folder.Path);
        var s = w.Engine.Store;
        Assert.Equal(0, s.GetInt("Level"));
        Assert.Equal(0f, s.GetFloat("Volume"));
        s.SetInt("Level", 7);
        s.SetInt("Lowest", int.MinValue);
        s.SetInt("Highest", int.MaxValue);
        s.SetFloat("Volume", 0.1f);
        s.SetFloat("Tiny", float.Epsilon);
        // A quote, an accented letter and a backslash in the name must be escaped and read back
        // unchanged.
        s.SetFloat("Odd \"name\" \u00e9/\\", -2.5e8f);
        // JSON has no number for NaN or for infinity, so these two only survive if the store
        // writes them in some other form.
        s.SetFloat("NotANumber", float.NaN);
        s.SetFloat("Endless", float.NegativeInfinity);
        // The values are written when this frame ends; the engine below would otherwise find no
        // file.
        w.Step();

        // A new engine on the same data folder, as after quitting and starting again.
        var again = new TestWorld(_folder.Path).Engine;
        var r = again.Store;
        Assert.Equal(7, r.GetInt("Level"));
        Assert.Equal(int.MinValue, r.GetInt("Lowest"));
        Assert.Equal(int.MaxValue, r.GetInt("Highest"));
        // Compared without a tolerance: the text form must carry enough digits to give back the
        // very same float.
        Assert.Equal(0.1f, r.GetFloat("Volume"));
        Assert.Equal(float.Epsilon, r.GetFloat("Tiny"));
        Assert.Equal(-2.5e8f, r.GetFloat("Odd \"name\" \u00e9/\\"));
        Assert.True(float.IsNaN(r.GetFloat("NotANumber")));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("Endless"));
        // Integers and floats are kept apart: the other kind of an existing name is absent.
        Assert.Equal(0f, r.GetFloat("Level"));
        Assert.Equal(0, r.GetInt("Volume"));
        Assert.Empty(Errors(w.Engine.Log));
        Assert.Empty(Errors(again.Log));
    }

    /// <summary>
    /// Stores its value in every frame, changed or not, so the test can tell a call to SetInt from
    /// a real change.
    /// </summary>
    private sealed class SetsOnFrame : Component
    {
        public int Value;
        protected internal override void OnFrame() => Engine.Store.SetInt("Coins", Value);
    }

    [Fact]
    public void Written_at_the_end_of_a_frame_that_changed_a_value_and_at_quit()
    {
        var w = new TestWorld(_folder.Path);
        var s = w.Engine.Store;
        var setter = new SceneObject("Setter").AddComponent<SetsOnFrame>();
        setter.Value = 5;
        w.Step();
        Assert.Equal(1, s.WriteCount);
        Assert.Equal(5, Reopen(out _).GetInt("Coins"));

        // Frames that store the same value again change nothing and write nothing.
        w.Step(5);
        Assert.Equal(1, s.WriteCount);

        // A change outside the frame waits for the frame's end.
        setter.Enabled = false;
        s.SetInt("Coins", 6);
        Assert.Equal(5, Reopen(out _).GetInt("Coins"));
        w.Step();
        Assert.Equal(6, Reopen(out _).GetInt("Coins"));
        Assert.Equal(2, s.WriteCount);

        // Quit writes at once; the previous file becomes the backup.
        s.SetInt("Coins", 9);
        w.Engine.Quit();
        Assert.Equal(9, Reopen(out _).GetInt("Coins"));
        // The writes so far held 5, 6 and 9. With the main file gone the store must fall back to
        // the backup, which holds the copy before the last: 6.
        File.Delete(Prefs);
        Assert.Equal(6, Reopen(out _).GetInt("Coins"));
    }

    /// <summary>
    /// Both values differ from the zero of an absent key, so a test can tell a loaded backup from a
    /// fresh start.
    /// </summary>
    private const string GoodBackup = """{"ints": {"Level": 5}, "floats": {"Volume": 0.75}}""";

    public static TheoryData<string, bool> DamagedFiles()
    {
        // From text that is no JSON, through a wrong outer shape, to a single bad value: text for
        // a number, 2^32 in an int, 1e39 beyond the largest float (about 3.4e38), a fraction in an
        // int. The last four carry a good "Other" beside the bad value, to show that one bad entry
        // rejects the whole file.
        var contents = new[]
        {
            "{not json at all",
            "",
            "[1, 2, 3]",
            "\"just a text\"",
            """{"ints": 5}""",
            """{"ints": {"Other": 9, "Level": "3"}}""",
            """{"ints": {"Other": 9, "Level": 4294967296}}""",
            """{"ints": {"Other": 9}, "floats": {"Volume": 1e39}}""",
            """{"ints": {"Other": 9, "Level": 2.5}}""",
        };
        var data = new TheoryData<string, bool>();
        foreach (var c in contents)
        {
            // Each content runs with and without a backup: 9 contents give 18 cases.
            data.Add(c, true);
            data.Add(c, false);
        }
        return data;
    }

    [Theory]
    [InlineData(true, "Saved progress was damaged: its backup copy is used")]
    [InlineData(false, "Saved progress was damaged and set aside: starting afresh")]
    public void A_damaged_file_is_told_to_the_player_on_screen_for_the_first_seconds(bool goodBackup, string line)
    {
        // Cut off inside a name, like a write that was interrupted. Level 9 is complete in it, so
        // reading 9 later would mean that part of a damaged file was used.
        File.WriteAllText(Prefs, "{\"ints\": {\"Level\": 9, \"Coi");
        if (goodBackup) File.WriteAllText(Backup, GoodBackup);
        var w = new TestWorld(_folder.Path);
        w.Step();
        var notice = w.Engine.AllRoots().Single(o => o.Name == "SaveProblemNotice");
        Assert.Contains(notice.GetComponentsInChildren<Text>(), t => t.Value == line);
        Assert.Equal(goodBackup ? 5 : 0, w.Engine.Store.GetInt("Level"));

        // Turns the notice's seconds into frames at 60 a second, with two to spare for the
        // rounding down and the removal.
        w.Step((int)(Platform.Core.Engine.ReadProblemSeconds * 60) + 2);
        Assert.DoesNotContain(w.Engine.AllRoots(), o => o.Name == "SaveProblemNotice");
    }

    [Fact]
    public void A_sound_file_puts_up_no_notice()
    {
        File.WriteAllText(Prefs, GoodBackup);
        var w = new TestWorld(_folder.Path);
        w.Step(3);
        Assert.DoesNotContain(w.Engine.AllRoots(), o => o.Name == "SaveProblemNotice");
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_kept_aside_with_one_error_and_the_backup_or_defaults_are_used(string content, bool goodBackup)
    {
        File.WriteAllText(Prefs, content);
        if (goodBackup) File.WriteAllText(Backup, GoodBackup);

        var s = Reopen(out var log);

        Assert.Equal(content, File.ReadAllText(Bad));
        var errors = Errors(log);
        // One load gives one error, whether the backup helped or not; only its wording tells the
        // two apart.
        Assert.Single(errors);
        Assert.Contains("damaged", errors[0]);
        Assert.Contains(goodBackup ? "backup" : "defaults", errors[0]);
        Assert.Equal(goodBackup ? 5 : 0, s.GetInt("Level"));
        Assert.Equal(goodBackup ? 0.75f : 0f, s.GetFloat("Volume"));
        // Nothing of the damaged file is taken, not even its readable values.
        Assert.Equal(0, s.GetInt("Other"));

        // The next write leaves a readable file behind.
        s.FlushIfDirty();
        var again = Reopen(out var log2);
        Assert.Empty(Errors(log2));
        Assert.Equal(goodBackup ? 5 : 0, again.GetInt("Level"));
    }

    [Theory]
    [InlineData(GoodBackup, 5, 0)]
    [InlineData("{broken", 0, 1)]
    public void Missing_file_is_restored_from_the_backup_when_it_is_readable(string backup, int level, int errorCount)
    {
        File.WriteAllText(Backup, backup);
        var w = new TestWorld(_folder.Path);
        Assert.Equal(level, w.Engine.Store.GetInt("Level"));
        Assert.Equal(errorCount, Errors(w.Engine.Log).Count);
        w.Step();
        // A level restored from the backup is written to the main file at the frame's end though
        // nothing was set. After a broken backup there is nothing to store, so no file appears.
        Assert.Equal(level != 0, File.Exists(Prefs));
        if (level != 0) Assert.Equal(level, Reopen(out _).GetInt("Level"));
    }

    [Fact]
    public async Task Prefs_json_is_there_at_every_moment_of_a_save_and_the_backup_holds_the_copy_before()
    {
        var w = new TestWorld(_folder.Path);
        var s = w.Engine.Store;
        s.SetInt("Coins", 0);
        // The file has to exist before the watcher starts, or the time before the first save would
        // count as missing.
        s.Flush();
        // Only the watcher changes these counts, and they are read after it has been awaited, so
        // they need no lock.
        int missing = 0, polls = 0;
        using var stop = new CancellationTokenSource();
        var watcher = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                polls++;
                if (!File.Exists(Prefs)) missing++;
            }
        });
        for (int k = 1; k <= 400; k++)
        {
            s.SetInt("Coins", k * 250);
            s.Flush();
            // Round k saves k * 250, so the backup must hold the round before: 0 in the first,
            // 99750 in the last. The text searched for also relies on the space the store writes
            // after the colon.
            Assert.Contains($"\"Coins\": {(k - 1) * 250}", File.ReadAllText(Backup));
        }
        stop.Cancel();
        await watcher;
        // Zero misses would prove little if the watcher had hardly run.
        Assert.True(polls > 1000, $"the watcher looked only {polls} times");
        Assert.Equal(0, missing);
    }

    [Fact]
    public void A_store_that_cannot_write_says_so_once_waits_longer_each_time_and_shows_a_notice_until_it_can_again()
    {
        var w = new TestWorld(_folder.Path);
        var s = w.Engine.Store;
        s.SetInt("Coins", 250);
        w.Step();
        // The stored file is replaced by a folder during play: no write can succeed.
        File.Delete(Prefs);
        Directory.CreateDirectory(Prefs);
        long mark = w.Engine.Log.NextSeq;
        // One minute at 60 frames a second, with a new value in every frame so that there is
        // always something to write.
        for (int frame = 1; frame <= 60 * 60; frame++)
        {
            s.SetInt("Coins", 250 + frame);
            w.Step();
        }
        var said = w.Engine.Log.Since(mark).Select(l => l.Text).ToList();
        Assert.Single(said, l => l.StartsWith("Stored settings could not be written", StringComparison.Ordinal));
        // Single() throws if there is any second line, so this message is all that was logged in
        // the whole minute.
        Assert.Contains("prefs.json is a folder", said.Single());
        // 0.25, 0.5, 1, 2, 4 s, then every 5 s: about 17 attempts in a minute, not 3600.
        Assert.InRange(s.FailedWrites, 14, 20);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
        Assert.Equal(250 + 3600, s.GetInt("Coins"));
        var notice = w.Engine.AllRoots().Single(o => o.Name == "SaveProblemNotice");
        Assert.Contains(notice.GetComponentsInChildren<Text>(), t => t.Value == "Progress cannot be saved: prefs.json is a folder");

        Directory.Delete(Prefs);
        mark = w.Engine.Log.NextSeq;
        // The longest wait is 5 s, so the next attempt falls within 5.1 s. Nothing new is set: the
        // pending values must be written by the retry itself.
        Assert.True(w.Host.StepUntil(() => s.WriteProblem == null, 5.1f));
        w.Step();
        Assert.DoesNotContain(w.Engine.AllRoots(), o => o.Name == "SaveProblemNotice");
        Assert.Equal(new[] { $"Stored settings can be written to {Prefs} again" }, w.Engine.Log.Since(mark).Select(l => l.Text));
        Assert.Equal(250 + 3600, Reopen(out _).GetInt("Coins"));
    }
}
