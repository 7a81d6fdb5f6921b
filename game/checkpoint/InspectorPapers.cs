using System.Globalization;
using System.Runtime.CompilerServices;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// The papers of inspector mode. A terrorist's passport differs from the border record in one
/// to three values, drawn once per car; when the expiry is among them, half the time it is not a
/// different date but one already past, the same on the record, so only the booth's calendar
/// shows it. Every other driver's papers fit.
/// </summary>
public static class InspectorPapers
{
    /// <summary>The date on the booth's calendar, in the documents' month/year form.</summary>
    public const int TodayMonth = 6, TodayYear = 2026;
    public static string Today => string.Create(CultureInfo.InvariantCulture, $"{TodayMonth:00}/{TodayYear}");

    /// <summary>How one car's papers were forged; nothing for an honest driver.</summary>
    public sealed class Forgery
    {
        public readonly bool[] False = new bool[4];
        /// <summary>The forged expiry is a date already past (shown on the passport and the record alike).</summary>
        public bool Expired;
        public string ExpiredDate = "";
        /// <summary>The false values drawn for the passport, by value kind, once per car.</summary>
        public readonly string?[] Passport = new string?[4];
        public int FalseCount => False.Count(f => f);
    }

    private static readonly ConditionalWeakTable<Level_3_Manager, Dictionary<int, Forgery>> ByLevel = new();
    private static readonly Forgery Honest = new();

    /// <summary>The forgery of a car of the level (drawn on first asking); an honest driver's has no false value.</summary>
    public static Forgery Of(Level_3_Manager level, int car)
    {
        bool terrorist = car >= 0 && car < level.Terrorist.Length && level.Terrorist[car];
        if (!terrorist) return Honest;
        var cars = ByLevel.GetOrCreateValue(level);
        if (cars.TryGetValue(car, out var f)) return f;
        f = new Forgery();
        var device = Engine.Current.Device;
        int count = device.Range(1, 4);
        var kinds = new List<int> { 0, 1, 2, 3 };
        for (int i = 0; i < count; i++)
        {
            int pick = device.Range(0, kinds.Count);
            f.False[kinds[pick]] = true;
            kinds.RemoveAt(pick);
        }
        if (f.False[(int)Documents_check.ValueType.Valid_Till] && device.Range(0, 2) == 0)
        {
            f.Expired = true;
            f.ExpiredDate = string.Create(CultureInfo.InvariantCulture, $"{device.Range(1, 13):00}/{device.Range(2019, TodayYear)}");
        }
        cars[car] = f;
        return f;
    }

    /// <summary>The value a car's passport shows for a kind in inspector mode.</summary>
    public static string Passport(Level_3_Manager level, int car, Documents_check.ValueType kind, string[] wrongValues)
    {
        var f = Of(level, car);
        int k = (int)kind;
        var documents = level.CarAt(car);
        string truth = documents == null ? "" : Documents_check.TrueValue(documents, kind);
        if (!f.False[k]) return truth;
        if (kind == Documents_check.ValueType.Valid_Till && f.Expired) return f.ExpiredDate;
        if (f.Passport[k] == null)
        {
            var others = wrongValues.Where(v => v != truth).ToArray();
            f.Passport[k] = others.Length > 0 ? others[Engine.Current.Device.Range(0, others.Length)] : truth + "X";
        }
        return f.Passport[k]!;
    }

    /// <summary>The border record of a kind: the true value, except an expired expiry, which the record holds too.</summary>
    public static string Record(Level_3_Manager level, int car, Documents_check.ValueType kind)
    {
        var f = Of(level, car);
        if (kind == Documents_check.ValueType.Valid_Till && f.Expired) return f.ExpiredDate;
        var documents = level.CarAt(car);
        return documents == null ? "" : Documents_check.TrueValue(documents, kind);
    }

    /// <summary>The value of a kind fits: it matches the record and, for the expiry, the date is not past.</summary>
    public static bool Fits(Level_3_Manager level, int car, Documents_check.ValueType kind) => !Of(level, car).False[(int)kind];

    /// <summary>A month/year date before the calendar's month (false for anything that is not such a date).</summary>
    public static bool IsPast(string date)
    {
        var parts = date.Split('/');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int y)) return false;
        return y < TodayYear || (y == TodayYear && m < TodayMonth);
    }
}
