/*
 * Arranges the game's screens by name, resizes the window over a set of sizes and collects what is
 * wrong with the layout as lines of text. An arranging function gets a GameFixture and returns the
 * object in front; Check then reports parts that are cut off, covered by a banner or unreachable,
 * and RunningIntoEachOther reports neighbours that overlap. Both resize the window and step the
 * game before they measure. Overlaps at a large interface scale count only when they are absent at
 * scale 1. Tests fail at the end with the whole list, not at the first problem.
 */
using Checkpoint.Game.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Frontend;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Ui;

/// <summary>
/// Every scene and popup of the game at window sizes from 4:3 to 21:9, with both banners up:
/// nothing a player reads or clicks is cut off, every control of the screen in front is reachable,
/// and no banner sits over a control, a panel or a heading.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>The interface's heading size and larger: titles of screens and popups.</summary>
    private const float HeadingSize = 34;

    /// <summary>
    /// The guidance layout tests run over these sizes too, so a size added here is checked there as
    /// well.
    /// </summary>
    public static readonly (int W, int H)[] Sizes = [(800, 600), (1280, 1024), (1280, 720), (1920, 1080), (2560, 1080)];

    /// <summary>A screen of the game: arranges it and returns the part in front, whose every control must be reachable.</summary>
    private static readonly Dictionary<string, Func<GameFixture, SceneObject>> Screens = new()
    {
        ["main menu"] = g => g.StartMenu().MainUI!,
        ["exit dialog"] = g => { var m = g.StartMenu(); m.BtnExit(); return m.ExitDailog!; },
        ["options"] = g =>
        {
            g.StartMenu();
            // Inactive objects are searched as well, since the screen may be hidden until Open is
            // called.
            var options = g.Engine.FindComponent<OptionsScreen>(includeInactive: true)!;
            options.Open();
            return options.Object;
        },
        ["privacy policy"] = g => { var m = g.StartMenu(); m.BtnPrivacyPolicy(); return m.policy!; },
        ["settings"] = g => { g.StartMenu(); var s = g.Settings(); s.SettingBtnClicked(); return s.SettingPopUp!; },
        ["level selection"] = g => { g.StartLevelSelection(openCount: 9); return Canvas(g, "2_LevelSelection"); },
        ["vehicles"] = g => Scene(g, "TruckSelection"),
        ["customise"] = g => Scene(g, "Customizepanel"),
        ["checkpoint objective"] = g => g.StartLevel(3).StartObjective_Panel!,
        ["checkpoint documents"] = g =>
        {
            var gpm = g.StartLevel(3);
            // The objective panel is up when the level starts and would stand in the way of the
            // documents. The documents panel is then switched on directly, with no car let in; the
            // test with a real car covers the filled papers.
            gpm.StartObjective_Panel!.SetActive(false);
            var panel = CheckpointHudPanel(gpm);
            panel.SetActive(true);
            return panel;
        },
        ["pause popup"] = g => Popup(g, GamePlayManager.PausePopup),
        ["level complete popup"] = g => Popup(g, GamePlayManager.CompletePopup),
        ["level failed popup"] = g => Popup(g, GamePlayManager.FailPopup),
        ["last level popup"] = g => Popup(g, GamePlayManager.LastLevelPopup),
        ["skip offer popup"] = g => Popup(g, 5),
        ["car skipped notice"] = g => Popup(g, 6),
        ["no ad notice"] = g => Popup(g, 7),
        ["driving controls"] = g =>
        {
            g.StartLevel(0);
            var brake = g.Engine.Find("BrakeBtn", includeInactive: true)!;
            // Any ancestor may be hidden at this point, so the whole chain is switched on. The
            // parent is returned, so the controls beside the brake are checked along with it.
            for (var o = brake; o != null; o = o.Parent) o.SetActive(true);
            return brake.Parent!;
        },
    };

    /// <summary>
    /// The test cases carry only the key and the test looks the function up, so a new entry in
    /// Screens is picked up by each test that uses this data.
    /// </summary>
    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    private static SceneObject Scene(GameFixture g, string name)
    {
        g.Engine.Scenes.LoadNow(name);
        g.Step();
        return Canvas(g, name);
    }

    /// <summary>The first interface canvas of the active scene.</summary>
    private static SceneObject Canvas(GameFixture g, string scene)
        => g.Engine.FindComponents<Canvas>(includeInactive: false).First(c => c.Object.Scene.Name == scene && !c.Modal).Object;

    private static SceneObject CheckpointHudPanel(GamePlayManager gpm) => Checkpoint.Game.Content.Checkpoint.CheckpointHud.Of(gpm).DocumentsPanel;

    /// <summary>
    /// Shows a popup directly instead of playing up to it. The index must point to a filled slot of
    /// the level's popup list.
    /// </summary>
    private static SceneObject Popup(GameFixture g, int index)
    {
        var gpm = g.StartLevel(3);
        gpm.StartObjective_Panel!.SetActive(false);
        gpm.popups[index]!.SetActive(true);
        return gpm.popups[index]!;
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Nothing_is_cut_off_or_covered_at_any_window_size_with_both_banners_up(string screen)
    {
        var g = new GameFixture(online: true);
        var front = Screens[screen](g);
        ShowBanners(g, AdSize.SmartBanner, BannerPosition.Top, BannerPosition.BottomLeft);
        var problems = new List<string>();
        // One running game is resized again and again, so the layout also has to follow a window
        // that changes while the screen is up.
        foreach (var (w, h) in Sizes) problems.AddRange(Check(g, front, w, h));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void No_two_buttons_a_player_can_reach_on_a_screen_carry_the_same_words(string screen)
    {
        var g = new GameFixture(online: true);
        Screens[screen](g);
        g.Step();
        // Words only: "< Back" and "Back" read the same; arrows alone (a row's steppers) carry no words.
        static string Words(Button b) => new string(b.Label.Where(char.IsLetterOrDigit).ToArray()).ToLowerInvariant();
        // Labels without letters or digits are dropped before grouping; otherwise they would all
        // share the empty key and be reported as one clash.
        var same = g.Engine.Ui.ReachableButtons().Where(b => Words(b).Length > 0).GroupBy(Words).Where(s => s.Count() > 1)
            .Select(s => $"\"{s.Key}\": {string.Join(", ", s.Select(b => b.Object.Path))}").ToList();
        Assert.True(same.Count == 0, string.Join("\n", same));
    }

    [Fact]
    public void Tab_and_the_d_pad_go_round_the_menu_without_stopping_on_a_banner_that_a_click_still_reaches()
    {
        var g = new GameFixture(online: true);
        g.StartMenu();
        ShowBanners(g, AdSize.Banner, BannerPosition.Center, BannerPosition.BottomRight);
        var banners = g.Engine.FindComponents<BannerFrame>(includeInactive: false).Select(f => f.Object.GetComponent<Button>()!).ToList();
        // Makes sure a banner can be reached by a click at all, so that its absence from the
        // visited controls below is down to how focus moves.
        Assert.Contains(g.Engine.Ui.ReachableButtons(), banners.Contains);
        var input = g.Engine.Input;
        var visited = new List<Button?>();
        // Presses and releases in separate steps, then notes where the focus ended up, which may
        // be nowhere. With pad set, the key is ignored and the pad's down button is used.
        void Tap(Key key, bool pad = false)
        {
            if (pad) input.SetPadButton(PadButton.DpadDown, true); else input.SetKey(key, true);
            g.Step();
            if (pad) input.SetPadButton(PadButton.DpadDown, false); else input.SetKey(key, false);
            g.Step();
            visited.Add(g.Engine.Ui.Focus);
        }
        for (int i = 0; i < 14; i++) Tap(Key.Tab);
        for (int i = 0; i < 6; i++) Tap(Key.None, pad: true);
        // A focus that never moved would also avoid the banners, so several different stops are
        // required first.
        Assert.True(visited.Distinct().Count() > 5);
        Assert.DoesNotContain(visited, b => b != null && banners.Contains(b));
    }

    /// <summary>The large interfaces a player can pick: larger text alone, the scale option's top, and both together.</summary>
    public static TheoryData<string, float> ScreensAtLargeScales()
    {
        var data = new TheoryData<string, float>();
        // The scales come from the game's own option rules, so the tests follow them if they
        // change. Distinct drops a scale that two picks share, which would only repeat the same
        // cases.
        var picks = new[] { (1f, true), (1.5f, false), (1.5f, true) }
            .Select(p => new PlayerOptions { InterfaceScale = p.Item1, LargerText = p.Item2 }.EffectiveInterfaceScale).Distinct();
        foreach (var name in Screens.Keys)
            foreach (var k in picks) data.Add(name, k);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAtLargeScales))]
    public void Nothing_is_cut_off_covered_or_run_together_at_a_large_interface_scale(string screen, float interfaceScale)
    {
        var g = new GameFixture(online: true);
        var front = Screens[screen](g);
        ShowBanners(g, AdSize.SmartBanner, BannerPosition.Top, BannerPosition.BottomLeft);
        var problems = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            g.Engine.Ui.InterfaceScale = 1f;
            // Overlaps at scale 1 are taken as part of the design. They are measured again for
            // each window size, because the layout differs from size to size.
            var apart = RunningIntoEachOther(g, front, w, h);
            g.Engine.Ui.InterfaceScale = interfaceScale;
            problems.AddRange(Check(g, front, w, h));
            // Except compares plain text, so the pairs must carry no size or coordinates; the size
            // is put in front only afterwards. A pair found at both scales drops out, and one
            // found only at the larger scale is reported.
            problems.AddRange(RunningIntoEachOther(g, front, w, h).Except(apart).Select(p => $"{w}x{h}: {p}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Controls, texts and pictures of the screen in front that stand over another one beside them (a
    /// label on its own button, or anything inside a panel, is not beside it; a full-screen backdrop
    /// is behind everything).
    /// </summary>
    private static HashSet<string> RunningIntoEachOther(GameFixture g, SceneObject front, int w, int h)
    {
        g.Engine.Device.ScreenWidth = w;
        g.Engine.Device.ScreenHeight = h;
        g.Step();
        var shown = new List<(SceneObject O, ScreenRect R)>();
        foreach (var rect in g.Engine.FindComponents<UiRect>(includeInactive: false))
        {
            var o = rect.Object;
            // The screen in front counts as within itself; whatever lies behind it or over it
            // elsewhere is left out.
            if (!Within(o, front)) continue;
            var r = rect.Screen;
            // Within a pixel of the window's full size counts as a backdrop. This excuses pictures
            // only: a button or text of that size is still compared.
            bool backdrop = r.Width >= w - 1 && r.Height >= h - 1;
            if (o.GetComponent<Button>() is { Enabled: true } || o.GetComponent<Slider>() != null
                || o.GetComponent<Text>() is { Value.Length: > 0, Enabled: true }
                || (o.GetComponent<Image>() is { Enabled: true } img && img.Color.A > 0.05f && !backdrop))
                shown.Add((o, r));
        }
        var pairs = new HashSet<string>();
        // Each pair is looked at once, and its text names the objects in the order they were
        // found. That order has to be the same at both scales for the comparison with scale 1 to
        // match them.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                if (!Within(shown[i].O, shown[j].O) && !Within(shown[j].O, shown[i].O) && Overlaps(shown[i].R, shown[j].R))
                    pairs.Add($"{shown[i].O.Path} runs into {shown[j].O.Path}");
        return pairs;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_documents_of_a_real_car_stay_whole_and_apart_at_any_size_and_scale(bool inspector)
    {
        // The mode is shared static state, so each case sets it, off as well as on, and does so
        // before the level starts.
        var c = new Checkpoint.Tests.Inspection.CheckpointFixture(4, beforeStart: () => Checkpoint.Game.State.InspectorMode.Set(inspector));
        c.Gpm.StartObjective_Panel!.SetActive(false);
        // The documents are opened only once a car has been let in, has arrived and its door has
        // been used, so the panel shows that car's papers.
        c.LetInAndArrive().CarDoorInteract!.Use();
        c.OpenDocuments();
        var g = c.Game;
        var front = c.Hud.DocumentsPanel;
        var problems = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            g.Engine.Ui.InterfaceScale = 1f;
            var apart = RunningIntoEachOther(g, front, w, h);
            // The scales are read back from the second column of the theory data, which keeps them
            // in one place; the normal scale is put in front because Check has to pass there too.
            foreach (var k in ScreensAtLargeScales().Select(row => (float)row[1]).Distinct().Prepend(1f))
            {
                g.Engine.Ui.InterfaceScale = k;
                problems.AddRange(Check(g, front, w, h).Select(p => $"at {k:0.0}x {p}"));
                // At scale 1 this would compare the baseline with itself, so it is skipped.
                if (k > 1f) problems.AddRange(RunningIntoEachOther(g, front, w, h).Except(apart).Select(p => $"at {k:0.0}x {w}x{h}: {p}"));
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The ad network's and the consent form's own screens, drawn over everything (banners included).</summary>
    private static readonly Dictionary<string, Func<GameFixture, SceneObject>> NetworkScreens = new()
    {
        ["advertisement"] = g =>
        {
            g.StartMenu();
            // The menu is started first, so the advertisement is laid out over a running scene.
            return g.Engine.Sdk.Screen.OpenFullScreen("Primary network", FullScreenKind.Rewarded, "test-unit", 5)!.Object;
        },
        ["consent form"] = g =>
        {
            g.StartMenu();
            var root = g.Engine.Sdk.Screen.NewModalCanvas("ConsentForm", AdScreen.FormSortOrder);
            // The answer is ignored, because the form is only laid out here and nobody completes
            // it.
            root.AddComponent<Checkpoint.Platform.Sdk.Consent.ConsentFormView>().Build(_ => { });
            return root;
        },
    };

    public static TheoryData<string> NetworkScreenNames => new(NetworkScreens.Keys);

    [Theory]
    [MemberData(nameof(NetworkScreenNames))]
    public void The_advertisement_and_the_consent_form_stay_whole_at_any_window_size_and_interface_scale(string screen)
    {
        var g = new GameFixture(online: true);
        var front = NetworkScreens[screen](g);
        var problems = new List<string>();
        // These screens are run through Check alone, at normal and large scales and with no test
        // banners up; overlaps between neighbours are not compared.
        foreach (var k in ScreensAtLargeScales().Select(row => (float)row[1]).Distinct().Prepend(1f))
        {
            g.Engine.Ui.InterfaceScale = k;
            foreach (var (w, h) in Sizes) problems.AddRange(Check(g, front, w, h).Select(p => $"at {k:0.0}x {p}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(BannerPosition.Top, BannerPosition.BottomLeft)]
    [InlineData(BannerPosition.Bottom, BannerPosition.TopRight)]
    [InlineData(BannerPosition.TopLeft, BannerPosition.Center)]
    [InlineData(BannerPosition.BottomRight, BannerPosition.Top)]
    public void Banners_at_any_anchor_the_settings_give_keep_off_the_menu_and_the_popups(BannerPosition standard, BannerPosition custom)
    {
        var problems = new List<string>();
        foreach (var name in new[] { "main menu", "level complete popup", "checkpoint documents" })
        {
            // Each screen gets a new game: banners left from the one before would still be live,
            // and ShowBanners expects exactly two visible.
            var g = new GameFixture(online: true);
            var front = Screens[name](g);
            ShowBanners(g, AdSize.Banner, standard, custom);
            foreach (var (w, h) in Sizes) problems.AddRange(Check(g, front, w, h).Select(p => $"{name}: {p}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Popups over other popups: the one in front must hide what it covers.</summary>
    public static TheoryData<string> StackedScreens => new() { "pause over the objective", "options over the settings", "exit dialog", "settings" };

    /// <summary>
    /// The keys must match the names listed in StackedScreens, since the test looks them up here.
    /// This field must also stay below Screens: static fields are set in the order they are
    /// written, and two entries read Screens while this one is being built.
    /// </summary>
    private static readonly Dictionary<string, Func<GameFixture, SceneObject>> Stacked = new()
    {
        ["pause over the objective"] = g =>
        {
            // Unlike Popup, this leaves the start panel alone, so that it can lie under the pause
            // popup.
            var gpm = g.StartLevel(0);
            gpm.popups[GamePlayManager.PausePopup]!.SetActive(true);
            return gpm.popups[GamePlayManager.PausePopup]!;
        },
        ["options over the settings"] = g =>
        {
            g.StartMenu();
            g.Settings().SettingBtnClicked();
            var options = g.Engine.FindComponent<OptionsScreen>()!;
            // The settings popup stays open, because its texts are what must not show through the
            // options.
            options.Open();
            return options.Object;
        },
        ["exit dialog"] = Screens["exit dialog"],
        ["settings"] = Screens["settings"],
    };

    [Theory]
    [MemberData(nameof(StackedScreens))]
    public void No_text_shows_through_a_panel_drawn_over_it(string screen)
    {
        var g = new GameFixture(online: true);
        Stacked[screen](g);
        g.Step();
        var ui = g.Engine.Ui;
        // The list is in drawing order, so only entries after a text can lie over it.
        var list = ui.BuildDrawList();
        var problems = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Text { Value.Length: > 0, Enabled: true } text || ui.DrawRectAt(i) is not { } under) continue;
            // A panel counts when it is a plain image with some transparency on a rectangle marked
            // to be kept clear of ads. A fully opaque one hides the text and is no problem, and a
            // dimming layer without that mark is passed over.
            for (int j = i + 1; j < list.Count; j++)
                if (list[j] is Image { Enabled: true, Picture: null } face && face.Color.A < 1f && ui.DrawRectAt(j) is { KeepClearOfAds: true } panel
                    && Overlaps(panel.Screen, under.Screen))
                    problems.Add($"\"{text.Value}\" ({text.Object.Path}) shows through {panel.Object.Path} (alpha {face.Color.A})");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Puts up two banners, one of the given size and one medium rectangle, each at its own
    /// position. The screen under test is arranged before this is called.
    /// </summary>
    private static void ShowBanners(GameFixture g, AdSize standard, BannerPosition at, BannerPosition customAt)
    {
        var ads = g.Engine.Sdk.Ads;
        foreach (var (size, pos) in new[] { (standard, at), (AdSize.MediumRectangle, customAt) })
        {
            var b = ads.CreateBanner("test-unit", size, pos);
            b.LoadAd(new AdRequest());
            b.Show();
        }
        // Gives the banners time to load. The check after it keeps a layout test from passing
        // merely because no banner ever appeared.
        g.Advance(2.5f);
        Assert.Equal(2, ads.LiveBanners.Count(b => b.IsVisible));
    }

    /// <summary>What is wrong with the screen at this window size.</summary>
    private static IEnumerable<string> Check(GameFixture g, SceneObject front, int w, int h)
    {
        var e = g.Engine;
        e.Device.ScreenWidth = w;
        e.Device.ScreenHeight = h;
        g.Step();
        var at = $"{w}x{h}";
        var ui = e.Ui;
        var banners = new List<(ScreenRect Rect, string Name)>();
        foreach (var f in e.FindComponents<BannerFrame>(includeInactive: false))
            if (!f.SetAside) banners.Add((f.Object.GetComponent<UiRect>()!.Screen, f.Object.Name));
        var problems = new List<string>();
        // With the front part hidden, no control in it would be examined for reach and the screen
        // could pass unseen, so this ends the check with one clear problem.
        if (!front.ActiveInHierarchy) { problems.Add($"{at}: {front.Path} is not shown"); return problems; }
        // Goes through everything active, not just the screen in front: being cut off or covered
        // by a banner counts anywhere.
        foreach (var rect in e.FindComponents<UiRect>(includeInactive: false))
        {
            var o = rect.Object;
            bool control = o.GetComponent<Button>() is { Enabled: true } || o.GetComponent<Slider>() != null;
            bool text = o.GetComponent<Text>() is { Value.Length: > 0, Enabled: true };
            // A screen's heading is read first: a banner must not stand over it either.
            bool heading = text && o.GetComponent<Text>()!.FontSize >= HeadingSize;
            // Plain pictures and containers are skipped unless they are marked to be kept clear of
            // ads.
            if (!control && !text && !rect.KeepClearOfAds) continue;
            var r = rect.Screen;
            if (!ui.IsOnScreen(r)) problems.Add($"{at}: {o.Path} is cut off ({r})");
            // A banner's own parts would overlap the banner itself, so they are exempt from that
            // test but must still be on the screen.
            bool isBanner = o.GetComponentInParent<BannerFrame>() != null;
            // Smaller text under a banner is not reported; controls, headings and marked panels
            // are.
            if (!isBanner && (control || heading || rect.KeepClearOfAds))
                foreach (var (br, name) in banners)
                    if (Overlaps(br, r)) problems.Add($"{at}: the banner {name} covers {o.Path}");
            // Reach is asked only of interactable buttons in the screen in front, since a popup
            // rightly blocks what lies behind it.
            if (control && Within(o, front) && o.GetComponent<Button>() is { Interactable: true } && ui.WhyUnreachable(o) is { } why)
                problems.Add($"{at}: {o.Path} cannot be reached: {why}");
        }
        // A finished list is returned, not a lazy sequence, so everything was measured while the
        // caller's window size and scale were still set.
        return problems;
    }

    /// <summary>
    /// Walks up the parents, starting with the object itself, so an object is within itself.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Edges that touch, or overlap by half a pixel or less, do not count, which absorbs rounding.
    /// If a ends at x 100, a b that starts at 99.6 is clear of it, while one that starts at 99
    /// overlaps.
    /// </summary>
    private static bool Overlaps(ScreenRect a, ScreenRect b)
        => a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
