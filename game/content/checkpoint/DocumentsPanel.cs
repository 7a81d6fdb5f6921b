/*
 * Builds the documents panel in code: four rows, the valid and false verdict buttons, and the
 * stamp over the passport. Build is the entry point; it creates the objects, attaches the
 * components that check and mark the values, and connects clicks and keys to them through
 * closures. The row index ties everything together, picking the caption, false values, value kind,
 * keys and array slots, so those tables must stay in the same order. Each row carries both a
 * report button and a pair of inspector marks, and InspectorPanelMode receives them as two
 * separate lists. The verdict pictures and images are also handed to the GamePlayManager.
 */
using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>
/// The documents panel's body: four rows, each with the value on the driver's passport, the
/// border record it is checked against, the verdict image and the report control; below them
/// the valid and false-papers verdicts beside the back and jail controls. Every control has a key.
/// </summary>
public static class DocumentsPanel
{
    /// <summary>
    /// Indexed by row, and the same index is cast to Documents_check.ValueType in Build, so
    /// reordering these captions alone would put the wrong heading beside a value.
    /// </summary>
    public static readonly string[] Captions = { "NAME", "PASSPORT NO.", "VALID TILL", "NATIONALITY" };

    /// <summary>False values a terrorist's documents show, by value kind (none of them is any driver's true value).</summary>
    public static readonly string[][] WrongValues =
    {
        new[] { "Viktor Drago", "Samir Kadir", "Igor Volkov", "Rashid Farouk", "Dmitri Koval", "Hassan Bakri", "Milan Zoric" },
        new[] { "X4410982", "P00231-B", "Z7781203", "Q1190887", "P99A0412", "K5520091", "PX-338104" },
        new[] { "13/2026", "00/2031", "31/2019", "02/2015", "07/2004", "11/1999" },
        new[] { "Atlantis", "Freedonia", "Latveria", "Zubrowka", "Genovia", "Elbonia" },
    };

    /// <summary>
    /// Bound twice per row: to the report button and to the inspector's fits button. The two
    /// buttons go into different mode lists in Build.
    /// </summary>
    private static readonly GameAction[] CheckActions = { GameAction.Check1, GameAction.Check2, GameAction.Check3, GameAction.Check4 };
    /// <summary>Inspector mode's marks: the check keys (1 to 4) mark a value as fitting, 5 to 8 as wrong.</summary>
    private static readonly Key[] WrongKeys = { Key.D5, Key.D6, Key.D7, Key.D8 };
    private static readonly Color Ink = Color.Hex("#14202E");

    /// <summary>
    /// The four arrays are indexed by row from 0 to 3, so the same index in each refers to the same
    /// document value.
    /// </summary>
    public sealed record Parts(Documents_check[] Labels, Text[] Records, Image[] Verdicts, Button[] Reports, Button Valid, Button Invalid)
    {
        /// <summary>
        /// Set through the object initializer, not the constructor, so Parts created without it
        /// would hold null here; Build sets it.
        /// </summary>
        public PassportStamp Stamp { get; init; } = null!;
    }

    /// <summary>
    /// The verdict pictures: a green tick on a disc, a red cross on a square, so they differ in
    /// shape as well as colour.
    /// </summary>
    public static (Picture Matched, Picture Unmatched) VerdictPictures()
    {
        // Distance from p to the nearest point of the line from a to b. Comparing it with a
        // half-width draws a stroke with round ends.
        static float Segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // The share of the way from a to b at which p projects, held to 0..1 so points past an
            // end measure to that end. For a = (0.32, 0.32), b = (0.68, 0.68) and p = (0.5, 0.5)
            // it is 0.1296 / 0.2592 = 0.5. The two ends must differ, or this divides zero by zero.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + ab * t);
        }
        // Paints either shape, depending on the square flag. Coordinates are fractions of the
        // picture with y growing downward, and the tests run from the outside in: background,
        // mark, rim, fill.
        Picture Disc(string name, Color fill, bool square, Func<Vector2, bool> mark) => new Picture(name, 64, 64).Paint((x, y) =>
        {
            var p = new Vector2(x, y);
            // Distance from the centre: round for the disc, along the larger axis for the square.
            float r = square ? MathF.Max(MathF.Abs(p.X - 0.5f), MathF.Abs(p.Y - 0.5f)) : Vector2.Distance(p, new Vector2(0.5f, 0.5f));
            // Leaves 0.02 of the width, about 1.3 of the 64 pixels, clear at each side.
            if (r > 0.48f) return Color.Clear;
            // Tested before the rim, so a mark that reached the edge would be drawn over it.
            if (mark(p)) return Color.White;
            // The band from 0.44 to 0.48, about 2.6 pixels wide, is a darker rim of the same
            // colour.
            return r > 0.44f ? fill.Scale(0.7f) : fill;
        });
        // Two strokes sharing the point (0.44, 0.69), the tick's low corner. The limit of 0.06 is
        // a half-width, so each stroke is 0.12 wide, nearly 8 pixels.
        var matched = Disc("matched", Color.Hex("#27AE60"), square: false, p =>
            Segment(p, new Vector2(0.27f, 0.52f), new Vector2(0.44f, 0.69f)) < 0.06f
            || Segment(p, new Vector2(0.44f, 0.69f), new Vector2(0.74f, 0.33f)) < 0.06f);
        var unmatched = Disc("unmatched", Color.Hex("#D63A2F"), square: true, p =>
            Segment(p, new Vector2(0.32f, 0.32f), new Vector2(0.68f, 0.68f)) < 0.06f
            || Segment(p, new Vector2(0.68f, 0.32f), new Vector2(0.32f, 0.68f)) < 0.06f);
        return (matched, unmatched);
    }

    /// <summary>Fills the rows group of the panel and the verdict bar, and hands the verdict images to the level controller.</summary>
    public static Parts Build(GamePlayManager gpm, SceneObject panel, SceneObject rows)
    {
        var (matched, unmatched) = VerdictPictures();
        gpm.MatchedSprite = matched;
        gpm.UNMatchedSprite = unmatched;

        // The x positions of these headings repeat those of the Value and Record labels in the
        // rows, so a column and its heading must be moved together.
        Header(rows, "OnPassport", "ON THE PASSPORT", 228);
        Header(rows, "OnRecord", "BORDER RECORD", 436);

        var labels = new Documents_check[4];
        var records = new Text[4];
        var verdicts = new Image[4];
        var reports = new Button[4];
        var mode = panel.AddComponent<InspectorPanelMode>();
        var normalOnly = new List<SceneObject?>();
        var inspectorOnly = new List<SceneObject?>();
        mode.FitsFaces = new Image?[4];
        mode.WrongFaces = new Image?[4];
        for (int i = 0; i < 4; i++)
        {
            // One-based number for object names, button texts and the calls that take a row
            // number; arrays and tables use the zero-based i.
            int n = i + 1;
            // The cast relies on the enum's numeric order being the order of Captions and
            // WrongValues.
            var kind = (Documents_check.ValueType)i;
            // Rows are 60 high at a pitch of 68, leaving gaps of 8: their centres are at 62, 130,
            // 198 and 266.
            var row = UiKit.Group(rows, $"Row{n}", new Vector2(0, 0), new Vector2(350, 62 + i * 68), new Vector2(700, 60));
            var face = row.AddComponent<Image>();
            face.Color = i % 2 == 0 ? Color.Hex("#F3F5F7") : Color.Hex("#E4E9EE");
            face.CornerRadius = 8;
            UiKit.Label(row, "Caption", Captions[i], new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(112, 40), Style.Small - 5,
                TextAlign.Left, Color.Hex("#5A6B7D")).Bold = true;

            var value = UiKit.Label(row, "Value", "", new Vector2(0, 0.5f), new Vector2(228, 0), new Vector2(200, 46), Style.Small,
                TextAlign.Center, Ink);
            value.Bold = true;
            var check = value.Object.AddComponent<Documents_check>();
            check.value = kind;
            // A copy, so a change the component makes to its array can't reach the shared static
            // table.
            check.WrongValues = (string[])WrongValues[i].Clone();

            var record = UiKit.Label(row, "Record", "", new Vector2(0, 0.5f), new Vector2(436, 0), new Vector2(200, 46), Style.Small,
                TextAlign.Center, Color.Hex("#1F3F7A"));
            record.Object.AddComponent<RecordValue>().value = kind;

            var verdictObject = UiKit.Group(row, "Verdict", new Vector2(0, 0.5f), new Vector2(570, 0), new Vector2(44, 44));
            var verdict = verdictObject.AddComponent<Image>();
            verdict.RaycastTarget = false;
            var compare = verdictObject.AddComponent<enabledscript>();
            compare.Value1 = value;
            compare.Value2 = record;
            // Only the image is switched off; its object stays active with the comparing component
            // on it.
            verdict.Enabled = false;

            var report = UiKit.Button(row, "ReportBtn", $"Check [{n}]", new Vector2(1, 0.5f), new Vector2(-54, 0), new Vector2(92, 44),
                () => { }, Color.White, Ink, Style.Small - 4);
            // Drops the empty handler given to the constructor call. It must come before OnClick,
            // or the real handler would be cleared too.
            report.ClearHandlers();
            var reportImage = report.GetComponent<Image>()!;
            // The check, row number and image are declared inside the loop, so each closure keeps
            // its own row's.
            report.OnClick(() =>
            {
                check.ReportBtnClicked(n);
                check.DeAcitveBtnColor(reportImage);
            });
            KeyShortcut.For(report.Object, CheckActions[i], "Check [{0}]");
            normalOnly.Add(report.Object);

            // Inspector mode: the officer's own marks instead of the report control and its verdict.
            var marks = UiKit.Group(row, "Marks", new Vector2(1, 0.5f), new Vector2(-82, 0), new Vector2(160, 46));
            var fits = UiKit.Button(marks, "FitsBtn", $"Fits [{n}]", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(78, 42),
                () => { }, Color.White, Ink, Style.Small - 6);
            // The printed number is n + 4, so row 1 shows 5 and row 4 shows 8. It is written
            // separately from WrongKeys, and the two must agree.
            var wrong = UiKit.Button(marks, "WrongBtn", $"Wrong [{n + 4}]", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(78, 42),
                () => { }, Color.White, Ink, Style.Small - 6);
            fits.ClearHandlers();
            wrong.ClearHandlers();
            // Each mark goes to both the row's check and the panel's mode, with the same row
            // number and choice.
            fits.OnClick(() => { check.MarkValue(n, fits: true); mode.Marked(n, true); });
            wrong.OnClick(() => { check.MarkValue(n, fits: false); mode.Marked(n, false); });
            KeyShortcut.For(fits.Object, CheckActions[i], "Fits [{0}]");
            wrong.Object.AddComponent<KeyShortcut>().Key = WrongKeys[i];
            // Stored by zero-based i, although Marked is given the one-based n.
            mode.FitsFaces[i] = fits.GetComponent<Image>();
            mode.WrongFaces[i] = wrong.GetComponent<Image>();
            // The group is listed, not its two buttons, so one entry covers both marks of a row.
            inspectorOnly.Add(marks);

            labels[i] = check;
            records[i] = record;
            verdicts[i] = verdict;
            reports[i] = report;
        }
        // A new array holding the same images that Parts.Verdicts returns.
        gpm.DocJugementImage = verdicts.Cast<Image?>().ToArray();
        var calendar = UiKit.Label(rows, "Calendar", "TODAY " + InspectorPapers.Today, new Vector2(1, 0), new Vector2(-70, 18),
            new Vector2(150, 28), Style.Small - 6, TextAlign.Right, Color.Hex("#8A1F1F"));
        calendar.Bold = true;
        // The hint is optional: without it the mode's three hint members are left unset here. Its
        // present text is kept as NormalHint, so it has to be read before anything replaces it.
        if (panel.Find("Hint")?.GetComponent<Text>() is { } hint)
        {
            mode.Hint = hint;
            mode.NormalHint = hint.Value;
            mode.InspectorHint = "Mark every value: does it match the border record, and is the expiry date still valid today? Then judge the papers.";
        }
        mode.NormalOnly = normalOnly.ToArray();
        mode.InspectorOnly = inspectorOnly.ToArray();

        // Falls back to the panel itself when there is no IdCard.
        var stamp = Stamp(panel.Find("IdCard") ?? panel);
        // The verdict and tint calls concern the whole panel but are methods of a row's check, so
        // the first row's instance serves for all of them.
        var tinter = labels[0];
        var valid = VerdictButton(panel, "ValidBtn", "Papers valid [V]", new Vector2(-110, -48), Color.Hex("#27AE60"));
        var invalid = VerdictButton(panel, "InvalidBtn", "Papers false [X]", new Vector2(110, -48), Color.Hex("#D63A2F"));
        var validImage = valid.GetComponent<Image>()!;
        var invalidImage = invalid.GetComponent<Image>()!;
        // Passes on the verdict first, then stamps the passport, recolours the pair of buttons and
        // plays the sound. The other button's handler mirrors this with the images swapped.
        valid.OnClick(() =>
        {
            tinter.Inspection_Tick_Pressed();
            stamp.Stamp(granted: true);
            tinter.AcitveBtnColor(validImage);
            tinter.DeAcitveBtnColor(invalidImage);
            gpm.PlayInteractionSound();
        });
        invalid.OnClick(() =>
        {
            tinter.Inspection_Cross_Pressed();
            stamp.Stamp(granted: false);
            tinter.AcitveBtnColor(invalidImage);
            tinter.DeAcitveBtnColor(validImage);
            gpm.PlayInteractionSound();
        });
        KeyShortcut.For(valid.Object, GameAction.Valid, "Papers valid [{0}]");
        KeyShortcut.For(invalid.Object, GameAction.False, "Papers false [{0}]");

        var tints = panel.AddComponent<DocumentsPanelTints>();
        tints.Tinter = tinter;
        tints.ReportButtons = reports.Select(b => b.GetComponent<Image>()).ToArray();
        tints.VerdictButtons = new Image?[] { validImage, invalidImage };
        return new Parts(labels, records, verdicts, reports, valid, invalid) { Stamp = stamp };
    }

    /// <summary>The stamp across the passport's photograph: an inked frame with its words, hidden until the papers are judged.</summary>
    private static PassportStamp Stamp(SceneObject card)
    {
        // The component and its sound sit on the card, not on the mark, so hiding the mark leaves
        // them on an object that isn't switched off with it.
        var stamp = card.AddComponent<PassportStamp>();
        var mark = UiKit.Group(card, "Stamp", new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(206, 66));
        stamp.Frame = mark.AddComponent<Image>();
        stamp.Frame.Color = new Color(0.98f, 0.97f, 0.93f, 0.88f);   // the ink reads over the photograph
        stamp.Frame.CornerRadius = 6;
        stamp.Frame.Outline = 5;
        stamp.Frame.RaycastTarget = false;
        stamp.Words = UiKit.Label(mark, "Words", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(196, 56), Style.Small + 6);
        stamp.Words.Bold = true;
        stamp.Mark = mark;
        stamp.Sound = Sounds.Source(card, "StampSound", Sounds.Stamp, volume: 0.5f);
        // Hidden last, once the frame, words and sound are in place.
        mark.SetActive(false);
        return stamp;
    }

    /// <summary>
    /// Centred at 18 and 28 high, the heading ends at 32, just where the first row begins.
    /// </summary>
    private static void Header(SceneObject rows, string name, string text, float x)
        => UiKit.Label(rows, name, text, new Vector2(0, 0), new Vector2(x, 18), new Vector2(200, 28), Style.Small - 6,
            TextAlign.Center, Style.TextDim).Bold = true;

    /// <summary>
    /// Returns a button without handlers; the caller has to add the click action and the key.
    /// </summary>
    private static Button VerdictButton(SceneObject panel, string name, string label, Vector2 at, Color mark)
    {
        var b = UiKit.Button(panel, name, label, new Vector2(0.5f, 1), at, new Vector2(200, 54), () => { }, Color.White,
            Color.Hex("#14202E"), Style.Small - 2);
        b.ClearHandlers();
        var stripe = UiKit.Group(b.Object, "Mark", new Vector2(0, 0.5f), new Vector2(9, 0), new Vector2(8, 38));
        var img = stripe.AddComponent<Image>();
        img.Color = mark;
        img.CornerRadius = 4;
        img.RaycastTarget = false;
        return b;
    }
}
