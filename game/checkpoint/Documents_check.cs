using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// One value label of the documents panel. When the panel opens it shows the current driver's
/// value of its kind, or for a terrorist's car (the first two labels shown for the car) a false
/// value drawn from <see cref="WrongValues"/>; opened again for the same car it shows the same. Its operations are the panel's controls:
/// reporting a value, the valid and invalid verdicts on the documents, and the control tints.
/// </summary>
public class Documents_check : Component
{
    /// <summary>Which document value a label shows, and the car's field that holds the true one.</summary>
    public enum ValueType
    {
        DriverName = 0,
        Passport_ID = 1,
        Valid_Till = 2,
        Nationality = 3,
    }

    public Color DeActiveColor = new(0.55f, 0.55f, 0.6f, 0.6f);
    public ValueType value;
    public string[] WrongValues = Array.Empty<string>();

    /// <summary>False values shown to the player at most this many times after a reset.</summary>
    public const int FalseValuesShown = 2;

    private static GamePlayManager? Gpm => GamePlayManager.instance is { IsDestroyed: false } g ? g : null;

    // ---------- the label shown ----------

    // What this label showed for the car being checked: the same papers show the same values
    // however often the panel is opened.
    private Level_3_Manager? _shownLevel;
    private int _shownCar = -1;
    private string? _shownText;

    protected override void OnEnabled()
    {
        var gpm = Gpm;
        if (gpm != null)
            foreach (var image in gpm.DocJugementImage)
                if (image != null) image.Enabled = false;
        if (gpm != null && gpm.FootSteps.Length > 1) gpm.FootSteps[1]?.SetActive(false);

        var label = GetComponent<Text>();
        if (label == null) return;
        var level = Level_3_Manager.instance;
        int car = Level_3_Manager.CarNoToCheck;
        if (level != null && InspectorMode.On)
        {
            GamePlayManager.WrongvalueShowed++;
            label.Value = InspectorPapers.Passport(level, car, value, WrongValues);
            return;
        }
        if (level != null && level == _shownLevel && car == _shownCar && _shownText != null)
        {
            label.Value = _shownText;
            return;
        }
        GamePlayManager.WrongvalueShowed++;
        bool terrorist = level != null && car >= 0 && car < level.Terrorist.Length && level.Terrorist[car];
        if (terrorist && GamePlayManager.WrongvalueShowed <= FalseValuesShown && WrongValues.Length > 0)
        {
            Remember(level, car, label.Value = WrongValues[Engine.Device.Range(0, WrongValues.Length)] ?? "");
            return;
        }
        var documents = level?.CurrentCar;
        if (documents == null)
        {
            Engine.Log.Error("The documents panel opened without a car being checked");
            return;
        }
        Remember(level, car, label.Value = TrueValue(documents, value));
    }

    private void Remember(Level_3_Manager? level, int car, string text)
    {
        _shownLevel = level;
        _shownCar = car;
        _shownText = text;
    }

    /// <summary>The car's true value of a kind.</summary>
    public static string TrueValue(InspectionCar_Manager car, ValueType kind) => kind switch
    {
        ValueType.DriverName => car.DriverName,
        ValueType.Passport_ID => car.Passport_ID,
        ValueType.Valid_Till => car.Valid_Till,
        ValueType.Nationality => car.Nationality,
        _ => "",
    };

    // ---------- reporting values ----------

    /// <summary>Report control <paramref name="n"/> (1 to 4) was pressed: the value is reported and its verdict shown.</summary>
    public void ReportBtnClicked(int n)
    {
        if (!SetReported(n, "report")) return;
        var gpm = Gpm;
        if (gpm == null || n - 1 >= gpm.DocJugementImage.Length) return;
        var image = gpm.DocJugementImage[n - 1];
        if (image == null) return;
        image.Enabled = true;
        if (image.Picture != null && image.Picture == gpm.MatchedSprite)
        {
            GamePlayManager.PlaySound(gpm.interactionSound_2);
        }
        else if (image.Picture != null && image.Picture == gpm.UNMatchedSprite)
        {
            Engine.Log.Info("UnmAtched");
            GamePlayManager.PlaySound(gpm.FalseDocSound);
        }
    }

    /// <summary>
    /// Inspector mode: the officer marks value <paramref name="n"/> (1 to 4) as fitting or not. The
    /// value counts as reported, no verdict picture is shown, and the mark is the officer's note:
    /// it is counted in the shift report, the outcome rests on the papers verdict as always.
    /// </summary>
    public void MarkValue(int n, bool fits)
    {
        if (!SetReported(n, "mark")) return;
        var level = Level_3_Manager.instance;
        int car = Level_3_Manager.CarNoToCheck;
        if (level != null && !level.IsDestroyed)
            ShiftRecorder.Current?.Mark(car, n, fits == InspectorPapers.Fits(level, car, (ValueType)(n - 1)));
        GamePlayManager.PlaySound(Gpm?.interactionSound);
    }

    /// <summary>Sets the reported flag of value <paramref name="n"/> (1 to 4); false, with an error line, for any other number.</summary>
    private static bool SetReported(int n, string what)
    {
        switch (n)
        {
            case 1: Level_3_Manager.Value1Checked = true; return true;
            case 2: Level_3_Manager.Value2Checked = true; return true;
            case 3: Level_3_Manager.Value3Checked = true; return true;
            case 4: Level_3_Manager.Value4Checked = true; return true;
            default:
                Engine.Current.Log.Error($"No document value {n} to {what}");
                return false;
        }
    }

    // ---------- verdicts on the documents ----------

    private static bool CurrentIsTerrorist()
    {
        var level = Level_3_Manager.instance;
        int car = Level_3_Manager.CarNoToCheck;
        return level != null && car >= 0 && car < level.Terrorist.Length && level.Terrorist[car];
    }

    /// <summary>The documents are valid.</summary>
    public void Inspection_Tick_Pressed()
    {
        ShiftRecorder.Current?.Call(CallKind.PapersValid);
        if (CurrentIsTerrorist())
        {
            Level_3_Manager.GoodInspection = false;
            Engine.Log.Info("BadInspection");
        }
        else Level_3_Manager.GoodInspection = true;
        LiveLevel?.PapersJudged(valid: true);
    }

    /// <summary>The documents are false.</summary>
    public void Inspection_Cross_Pressed()
    {
        ShiftRecorder.Current?.Call(CallKind.PapersFalse);
        Level_3_Manager.GoodInspection = CurrentIsTerrorist();
        LiveLevel?.PapersJudged(valid: false);
    }

    private static Level_3_Manager? LiveLevel => Level_3_Manager.instance is { IsDestroyed: false } l ? l : null;

    // ---------- control tints ----------

    public void DeAcitveBtnColor(Image image)
    {
        if (image != null) image.Color = DeActiveColor;
    }

    public void AcitveBtnColor(Image image)
    {
        if (image != null) image.Color = new Color(1, 1, 1, 1);
    }
}
