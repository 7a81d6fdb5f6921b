/*
 * Builds the Options popup once, hidden, and wires every control to an OptionsScreen component
 * that does the real work. Build creates the popup, the tabs and one group per section, then the
 * section methods fill those groups with rows from Stepper, Toggle, Level and Note. A control
 * never writes its own text: it changes a setting through the screen, and the value function
 * handed to Show supplies the text. No state is kept here; the lambdas hold the screen and read
 * the current options each time they run.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Frontend;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Frontend;

/// <summary>The Options screen's layout: five sections behind tabs, each a list of rows that step a value.</summary>
public static class OptionsLayout
{
    /// <summary>
    /// Anchors are fractions of the parent, with y 0 at the top edge and 1 at the bottom. Offsets
    /// grow downward, so a control anchored to Bottom needs a negative y to stay inside its panel.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0), Center = new(0.5f, 0.5f), Bottom = new(0.5f, 1);
    private const float RowStep = 56;

    /// <summary>Builds the closed screen on <paramref name="canvas"/>; <paramref name="closed"/> runs when it closes.</summary>
    public static OptionsScreen Build(SceneObject canvas, AudioSource? click, Action? closed = null)
    {
        var (popup, panel) = UiKit.Popup(canvas, "OptionsScreen", "Options", new Vector2(1200, 680));
        popup.AddComponent<CursorRelease>();
        var screen = popup.AddComponent<OptionsScreen>();
        screen.click = click;
        screen.Closed = closed;
        for (int i = 0; i < OptionsScreen.SectionNames.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each tab
            // would pass the final i, one past the last section, to ShowSection.
            int n = i;
            var name = OptionsScreen.SectionNames[i];
            // The tabs are 236 apart and 220 wide, which leaves gaps of 16. With five of them the
            // offsets run from -472 through 0 to 472, centred on the panel, so a sixth name would
            // need new numbers.
            screen.Tabs[i] = UiKit.Button(panel, name + "Tab", name, Top, new Vector2(-472 + i * 236, 118), new Vector2(220, 54),
                () => screen.ShowSection(n), fontSize: Style.Small);
            // The section groups all get the same place and size, so they overlap and only make
            // sense shown one at a time.
            screen.Sections[i] = UiKit.Group(panel, name + "Section", Top, new Vector2(0, 380), new Vector2(1140, 420));
        }
        // These indices must follow the order of OptionsScreen.SectionNames, since a tab and its
        // section are paired by index alone. The slots are nullable; the loop above has just
        // filled them.
        Display(screen, screen.Sections[0]!);
        Sound(screen, screen.Sections[1]!);
        Controls(screen, screen.Sections[2]!);
        Keys(screen, screen.Sections[3]!);
        Accessibility(screen, screen.Sections[4]!);
        UiKit.Button(panel, "OptionsBackBtn", "Back", Bottom, new Vector2(0, -44), new Vector2(220, 58), screen.Close, Style.Primary);
        // The confirmation is created under the popup itself, after the panel's contents, so it
        // belongs to the Options screen and goes away with it.
        screen.KeepDisplay = KeepDisplay(popup, screen);
        // Hidden only after everything is built; the caller shows it later with Open.
        popup.SetActive(false);
        return screen;
    }

    // ---------- sections ----------

    private static void Display(OptionsScreen s, SceneObject section)
    {
        // The number after the caption is the row, which sets the height, so two rows with the
        // same number would lie on top of each other. Values are passed as functions because Opt
        // fetches the current options object at each call.
        Stepper(s, section, "WindowMode", "Window", 0, () => OptionsScreen.ModeName(Opt(s).WindowMode), s.StepWindowMode);
        Stepper(s, section, "WindowSize", "Window size", 1, () => OptionsScreen.SizeName(Opt(s).WindowWidth, Opt(s).WindowHeight), s.StepWindowSize);
        Toggle(s, section, "VSync", "Vertical sync", 2, o => o.VSync, (o, v) => o.VSync = v);
        // A stored cap of 0 means no cap, so it is shown as a word instead of a number.
        Stepper(s, section, "FrameCap", "Frame cap", 3, () => Opt(s).FrameCap == 0 ? "Off" : $"{Opt(s).FrameCap} per second", s.StepFrameCap);
        // One press moves the scale by 0.1. Rounding to tenths stops float error from building up
        // over many presses, and the clamp holds the ends: 1.0 goes up to 1.1, while 1.5 stays at
        // 1.5.
        Stepper(s, section, "InterfaceScale", "Interface scale", 4, () => OptionsScreen.Percent(Opt(s).InterfaceScale),
            by => s.Set(o => o.InterfaceScale = Math.Clamp(MathF.Round((o.InterfaceScale + by * 0.1f) * 10) / 10, 0.9f, 1.5f)));
        // Either way round, the arrows switch between the two qualities.
        Stepper(s, section, "GraphicsQuality", "Graphics quality", 5,
            () => s.Engine.Options.GraphicsQuality == GraphicsQuality.High ? "High (shadows)" : "Low (no shadows)",
            _ => s.Set(o => o.Graphics = s.Engine.Options.GraphicsQuality == GraphicsQuality.High ? GraphicsQuality.Low : GraphicsQuality.High));
        Stepper(s, section, "RenderScale", "3D view resolution", 6, () => s.RenderScaleName(), s.StepRenderScale);
    }

    private static void Sound(OptionsScreen s, SceneObject section)
    {
        Level(s, section, "MasterVolume", "Master volume", 0, () => Opt(s).MasterVolume, v => s.Set(o => o.MasterVolume = v));
        // The music level is kept by SettingManager, not in PlayerOptions. The empty change passed
        // to Set afterwards sends this row through the same path as the other settings.
        Level(s, section, "MusicVolume", "Music volume", 1, () => SettingManager.MusicLevel(), v => { SettingManager.StoreMusicLevel(v); s.Set(_ => { }); });
        Level(s, section, "EffectsVolume", "Effects volume", 2, () => Opt(s).EffectsVolume, v => s.Set(o => o.EffectsVolume = v));
        Note(section, "SwitchesNote", "The Sound and Music switches of the settings still mute and unmute.", 3);
    }

    private static void Controls(OptionsScreen s, SceneObject section)
    {
        // Steps of 0.1, rounded to tenths and held between 0.2 and 3, so pressing back at 0.2
        // leaves 0.2.
        Stepper(s, section, "MouseSensitivity", "Mouse sensitivity", 0, () => $"{Opt(s).MouseSensitivity:0.0}",
            by => s.Set(o => o.MouseSensitivity = Math.Clamp(MathF.Round((o.MouseSensitivity + by * 0.1f) * 10) / 10, 0.2f, 3f)));
        Toggle(s, section, "InvertLook", "Invert vertical look", 1, o => o.InvertLook, (o, v) => o.InvertLook = v);
        // Steps of 5 held between 55 and 100. There is no rounding to the grid: 75 goes to 80, but
        // a stored 72 would go to 77.
        Stepper(s, section, "FieldOfView", "Field of view (walking)", 2, () => $"{Opt(s).FieldOfView:0} degrees",
            by => s.Set(o => o.FieldOfView = Math.Clamp(o.FieldOfView + by * 5, 55, 100)));
        Note(section, "KeysNote", "Keys and controller buttons are changed under Keys.", 3);
    }

    private static void Keys(OptionsScreen s, SceneObject section)
    {
        var actions = InputBindings.All;
        // Rounds up, so an odd count puts the extra action in the left column: 15 actions give 8
        // on the left and 7 on the right.
        int perColumn = (actions.Length + 1) / 2;
        for (int c = 0; c < 2; c++)
        {
            // The column centre. The offsets -150, 70 and 210 from it are repeated in the row loop
            // below and must match, or the headings drift off their columns.
            float x = c == 0 ? -285 : 285;
            UiKit.Label(section, $"KeyHeader{c}", "Action", Top, new Vector2(x - 150, 14), new Vector2(250, 26), Style.Small - 2, TextAlign.Left, Style.TextDim);
            UiKit.Label(section, $"KeyHeaderKey{c}", "Key", Top, new Vector2(x + 70, 14), new Vector2(120, 26), Style.Small - 2, color: Style.TextDim);
            UiKit.Label(section, $"KeyHeaderPad{c}", "Controller", Top, new Vector2(x + 210, 14), new Vector2(150, 26), Style.Small - 2, color: Style.TextDim);
        }
        for (int i = 0; i < actions.Length; i++)
        {
            // Declared inside the loop, so the lambdas of each row keep their own action.
            var a = actions[i];
            float x = i < perColumn ? -285 : 285;
            // Rows are 33 apart for buttons 30 high. With 8 per column, action 9 lands in the
            // right column at row 1, so y is 46 + 33 = 79.
            float y = 46 + (i % perColumn) * 33;
            UiKit.Label(section, $"{a}Label", InputBindings.Title(a), Top, new Vector2(x - 150, y), new Vector2(250, 30), Style.Small - 4, TextAlign.Left);
            var key = UiKit.Button(section, $"{a}Key", "", Top, new Vector2(x + 70, y), new Vector2(120, 30), () => s.StartRebind(a, pad: false),
                fontSize: Style.Small - 4);
            // The button is made without a caption; KeyOf supplies it through Show, so a rebound
            // key can appear without rebuilding the row.
            s.Show(UiKit.TextIn(key.Object)!, () => s.KeyOf(a));
            var pad = UiKit.Button(section, $"{a}Pad", "", Top, new Vector2(x + 210, y), new Vector2(150, 30), () => s.StartRebind(a, pad: true),
                fontSize: Style.Small - 4);
            s.Show(UiKit.TextIn(pad.Object)!, () => s.PadOf(a));
        }
        // Placed just below the longer column: with 8 rows, y is 46 + 264 + 4 = 314. The label is
        // handed to the screen, which owns its text.
        s.KeysMessage = UiKit.Label(section, "KeysMessage", "", Top, new Vector2(0, 46 + perColumn * 33 + 4), new Vector2(1100, 28),
            Style.Small - 2, color: Style.Primary);
        // Anchored to the section's bottom left corner with a positive y, so it hangs below the
        // section beside the Back button, yet still belongs to the Keys section.
        UiKit.Button(section, "ResetKeysBtn", "Reset to defaults", new Vector2(0, 1), new Vector2(150, 36), new Vector2(260, 50),
            s.ResetBindings, Style.Danger, fontSize: Style.Small);
    }

    private static void Accessibility(OptionsScreen s, SceneObject section)
    {
        Toggle(s, section, "ReduceShake", "Reduce camera shake", 0, o => o.ReduceShake, (o, v) => o.ReduceShake = v);
        Toggle(s, section, "LargerText", "Larger interface text", 1, o => o.LargerText, (o, v) => o.LargerText = v);
        // A Stepper rather than a Toggle, so the row can show words instead of On and Off. The
        // direction is ignored because there are only two states, and either arrow flips it.
        Stepper(s, section, "RunToggle", "Run", 2, () => Opt(s).RunToggles ? "Press to run, again to walk" : "Hold to run",
            _ => s.Set(o => o.RunToggles = !o.RunToggles));
    }

    // ---------- rows ----------

    private static PlayerOptions Opt(OptionsScreen s) => s.Engine.Options.Current;

    /// <summary>
    /// Row 0 is at 36 and row 6 at 372. Row 7 would be at 428, past the section's height of 420, so
    /// seven rows are the limit.
    /// </summary>
    private static float RowY(int row) => 36 + row * RowStep;

    private static void RowLabel(SceneObject section, string name, string label, int row)
        => UiKit.Label(section, name + "Label", label, Top, new Vector2(-300, RowY(row)), new Vector2(440, 50), Style.Body, TextAlign.Left);

    /// <summary>A row whose value steps back and on with two arrow buttons.</summary>
    private static void Stepper(OptionsScreen s, SceneObject section, string name, string label, int row, Func<string> value, Action<int> step)
    {
        RowLabel(section, name, label, row);
        UiKit.Button(section, name + "Less", "<", Top, new Vector2(40, RowY(row)), new Vector2(60, 50), () => step(-1), fontSize: Style.Body);
        var shown = UiKit.Label(section, name + "Value", "", Top, new Vector2(250, RowY(row)), new Vector2(340, 50), Style.Body);
        // The arrows only call step; the text changes when the screen asks this function again.
        s.Show(shown, value);
        UiKit.Button(section, name + "More", ">", Top, new Vector2(460, RowY(row)), new Vector2(60, 50), () => step(1), fontSize: Style.Body);
    }

    /// <summary>
    /// get and set take the options object as an argument, so the flip reads and writes the very
    /// object that Set passes in, while the caption reads the current one.
    /// </summary>
    private static void Toggle(OptionsScreen s, SceneObject section, string name, string label, int row,
        Func<PlayerOptions, bool> get, Action<PlayerOptions, bool> set)
    {
        RowLabel(section, name, label, row);
        var button = UiKit.Button(section, name + "Btn", "", Top, new Vector2(250, RowY(row)), new Vector2(200, 50),
            () => s.Set(o => set(o, !get(o))), fontSize: Style.Body);
        s.Show(UiKit.TextIn(button.Object)!, () => get(Opt(s)) ? "On" : "Off");
    }

    /// <summary>A 0 to 100 % level: a slider to drag, and arrow buttons that step it by 10 %.</summary>
    private static void Level(OptionsScreen s, SceneObject section, string name, string label, int row, Func<float> get, Action<float> set)
    {
        RowLabel(section, name, label, row);
        // Arrows snap to whole tenths: 0.64 becomes 6.4 - 1 = 5.4, rounds to 5 and gives 0.5,
        // while the other arrow gives 0.7. The clamp keeps 0 and 1 as the ends.
        UiKit.Button(section, name + "Less", "<", Top, new Vector2(40, RowY(row)), new Vector2(60, 50),
            () => set(Math.Clamp(MathF.Round(get() * 10 - 1) / 10, 0, 1)), fontSize: Style.Body);
        var sliderObject = UiKit.Group(section, name + "Slider", Top, new Vector2(210, RowY(row)), new Vector2(240, 26));
        var slider = sliderObject.AddComponent<Slider>();
        slider.SetWithoutNotify(get());
        // Movements of 0.001 or less from the stored level are ignored, and the rest is stored in
        // whole percents, so 0.637 becomes 0.64.
        slider.OnValueChanged(v => { if (MathF.Abs(v - get()) > 0.001f) set(MathF.Round(v * 100) / 100); });
        UiKit.Button(section, name + "More", ">", Top, new Vector2(380, RowY(row)), new Vector2(60, 50),
            () => set(Math.Clamp(MathF.Round(get() * 10 + 1) / 10, 0, 1)), fontSize: Style.Body);
        var shown = UiKit.Label(section, name + "Value", "", Top, new Vector2(490, RowY(row)), new Vector2(120, 50), Style.Body);
        s.Show(shown, () =>
        {
            // The value function also moves the slider, which keeps it in step with the arrows.
            // SetWithoutNotify is needed here, or the refresh would come back as a new change.
            slider.SetWithoutNotify(get());
            return OptionsScreen.Percent(get());
        });
    }

    private static void Note(SceneObject section, string name, string text, int row)
        => UiKit.Label(section, name, text, Top, new Vector2(0, RowY(row)), new Vector2(1060, 50), Style.Small, color: Style.TextDim);

    /// <summary>
    /// Builds the question asked about new display settings. The screen gets the countdown label
    /// and both answers; this method only lays them out and returns the popup hidden.
    /// </summary>
    private static SceneObject KeepDisplay(SceneObject popup, OptionsScreen s)
    {
        var (keep, panel) = UiKit.Popup(popup, "KeepDisplayPopup", "Keep these display settings?", new Vector2(620, 300));
        s.KeepCountdown = UiKit.Label(panel, "Countdown", "", Center, new Vector2(0, -10), new Vector2(560, 60), Style.Small + 2);
        UiKit.Button(panel, "KeepDisplayBtn", "Keep", Bottom, new Vector2(-130, -50), new Vector2(220, 60), s.KeepDisplaySettings, Style.Primary);
        UiKit.Button(panel, "RevertDisplayBtn", "Go back", Bottom, new Vector2(130, -50), new Vector2(220, 60), s.RevertDisplaySettings);
        keep.SetActive(false);
        return keep;
    }
}
