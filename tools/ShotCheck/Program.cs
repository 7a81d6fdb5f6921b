/*
 * Parses the options first and only then decodes the picture named by the first argument, so a bad
 * option is reported before the file is opened. Each check then goes through Report, which prints
 * a line and folds the result into ok, so a failure does not stop the later checks. Png supplies
 * the pixels, while Checks and RegionCheck do the measuring.
 */
using System.Globalization;
using Checkpoint.Tools.ShotCheck;

// Checks a screenshot: its size, that it is not blank, and that regions show the expected hues.
// Exit 0 when every check holds, 1 when one fails, 2 when the picture or the options are unusable.
const string Usage = "usage: ShotCheck FILE [--size WxH] [--min-colours N] [--share F] [--max-clipped F] [--region NAME:X0,Y0,X1,Y1:red|green|blue|grey|yellow]...";

if (args.Length == 0 || args[0] is "-h" or "--help") { Console.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }

RgbaImage img;
(int W, int H)? size = null;
int minColours = 8;
// A fraction, not a percentage: 0.6 asks for 60 %.
float share = 0.6f;
float? maxClipped = null;
var regions = new List<RegionCheck>();
try
{
    for (int i = 1; i < args.Length; i++)
    {
        // Moves i onto the value, so the loop's own step then passes it. When the value is missing
        // i stays put, and the message names the option.
        string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--size":
                // "640x480" gives two parts; "640" alone makes wh[1] throw, which the catch below
                // turns into exit code 2.
                var wh = Next().Split('x');
                size = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
                break;
            case "--min-colours": minColours = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--share": share = float.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--max-clipped": maxClipped = float.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--region": regions.Add(RegionCheck.Parse(Next())); break;
            default: throw new FormatException($"unknown option {args[i]}");
        }
    }
    img = Png.Decode(File.ReadAllBytes(args[0]));
}
catch (Exception e) when (e is FormatException or IOException or InvalidDataException or UnauthorizedAccessException or IndexOutOfRangeException)
{
    Console.Error.WriteLine($"ShotCheck: {e.Message}");
    Console.Error.WriteLine(Usage);
    return 2;
}

bool ok = true;
void Report(bool pass, string what) { ok &= pass; Console.WriteLine($"{(pass ? "ok  " : "FAIL")} {what}"); }

// A null size does not match the pattern, so without --size this check is skipped.
if (size is var (w, h)) Report(img.Width == w && img.Height == h, $"size {img.Width}x{img.Height} (want {w}x{h})");
int colours = Checks.DistinctColours(img);
Report(colours >= minColours, $"{colours} distinct colours (want at least {minColours})");
if (maxClipped is float most)
{
    float clipped = Checks.ClippedShare(img);
    Report(clipped <= most, $"{clipped:P1} burnt out to white (want at most {most:P1})");
}
foreach (var r in regions)
{
    // Regions are measured after parsing, so one --share applies to them all wherever it stands on
    // the command line.
    float s = r.Share(img);
    Report(s >= share, $"{r.Name}: {s:P0} {r.Hue.ToString().ToLowerInvariant()} (want at least {share:P0})");
}
return ok ? 0 : 1;
