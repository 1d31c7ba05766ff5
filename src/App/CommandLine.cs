/*
 * Turns the argument array into the settings object that AppMain acts on, and renders the option
 * list as help text or Markdown. Parse walks the arguments once, with local helpers that consume
 * an option's value, and reports trouble through the Error field instead of throwing. The option
 * table supplies only the text of both listings; Parse recognises names in its own switch, so a
 * new option needs a row in the table and a case in the switch.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Tumbletrail.App;

/// <summary>One command-line option: its name, the placeholder of its value (null for a switch) and one line on what it does.</summary>
internal sealed record CommandOption(string Name, string? Value, string Meaning);

/// <summary>
/// The command line in one table: parsing, <c>--help</c> and the README's option table all read it, so they cannot
/// drift apart.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Exit code that AppMain returns for a bad argument, an unknown scene name or a data folder it
    /// cannot use.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Rows appear in both listings in this order. Backticks in a meaning mark code in the Markdown
    /// table and are stripped for the help text.
    /// </summary>
    public static readonly CommandOption[] Options =
    [
        new("--headless", null, "no window: run the same loop at a fixed 1/60 s step"),
        new("--frames", "N", "stop after N frames (prints `frames: N` last)"),
        new("--screenshot", "FILE", "write the last frame as a PNG"),
        new("--data-dir", "DIR", "keep saves, logs and preferences in DIR (also `TUMBLETRAIL_DATA_DIR`)"),
        new("--gallery", null, "show every stage object in a labelled grid"),
        new("--scene", "NAME", "start in another scene (`_DominoEditScene` for the stage editor, `TestScene`, `UiCheck`, `DrawingCheck`)"),
        new("--input-script", "FILE", "replay scripted mouse and key input into the window"),
        new("--no-audio", null, "do not open the sound device"),
        new("--no-shadows", null, "draw without the main light's shadows (for slow machines; the render bench then measures only this)"),
        new("--size", "WxH", "open the window W pixels wide and H high (default 720x1280, or the size it had when last closed)"),
        new("--replay", "N", "play stage N's recorded solution, start to outcome (prints its outcome and a hash of the final domino poses)"),
        new("--stage-sheet", "FILE", "render every stage's starting view into one labelled PNG contact sheet"),
        new("--language", "LANG", "show the screens in `zh` (Chinese) or `en` (English) from now on"),
        new("--shots", "DIR", "play the first stage through every screen and write a screenshot of each into DIR, then quit"),
        new("--bench-render", "N", "draw N of the game's dominoes (standing, tipping, fallen) on its floor under its lights and print frame times beside the empty frame's of the same run, with and without shadows; `--frames N` sets the frames per setting"),
        new("--bench-render-naive", "N", "the same with one draw call per object"),
        new("--version", null, "print the version and exit"),
        new("--help", null, "list the options and exit"),
    ];

    /// <summary>The version from the project file (without the build's source revision).</summary>
    public static string Version
    {
        get
        {
            // The informational version may carry a build suffix after a plus sign, which is cut
            // off below: "1.4.0+abc" gives "1.4.0".
            string? v = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            // Without that attribute the assembly version stands in, cut to three parts, and
            // "0.0.0" if there is none either, so callers always get a printable string.
            if (string.IsNullOrEmpty(v)) return typeof(CommandLine).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    private static string Usage(CommandOption o) => o.Value == null ? o.Name : $"{o.Name} {o.Value}";

    /// <summary>What <c>--help</c> prints: a usage line, then one line per option.</summary>
    public static string HelpText(string program)
    {
        // The longest usage text sets the column: "--bench-render-naive N" has 22 characters, so
        // each usage is padded to 24 and at least two spaces precede the meaning.
        int width = Options.Max(o => Usage(o).Length) + 2;
        var sb = new StringBuilder();
        sb.Append("usage: ").Append(program).Append(" [options]\n");
        foreach (CommandOption o in Options)
            sb.Append("  ").Append(Usage(o).PadRight(width)).Append(o.Meaning.Replace("`", "", StringComparison.Ordinal)).Append('\n');
        return sb.ToString();
    }

    /// <summary>The README's option table (Markdown).</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder("| option | meaning |\n|---|---|\n");
        // Meanings go in unescaped, so a pipe character in one would split its table cell.
        foreach (CommandOption o in Options) sb.Append("| `").Append(Usage(o)).Append("` | ").Append(o.Meaning).Append(" |\n");
        return sb.ToString();
    }

    /// <summary>Reads the arguments; the first unknown option or bad value ends the reading with <see cref="AppMain.Args.Error"/>.</summary>
    public static AppMain.Args Parse(string[] argv)
    {
        var a = new AppMain.Args();
        // The helpers below move i as well, so one pass may consume two arguments. Settings read
        // before an error stay filled in, which is why the caller has to check Error first.
        for (int i = 0; i < argv.Length && a.Error == null; i++)
        {
            string arg = argv[i];
            // Takes the next argument and advances i past it, so the loop does not read it as an
            // option. An argument starting with two dashes is refused: "--frames --headless"
            // reports that --frames needs a value. A single dash is let through. Null means Error
            // has been set.
            string? Value()
            {
                if (i + 1 < argv.Length && !argv[i + 1].StartsWith("--", StringComparison.Ordinal)) return argv[++i];
                a.Error = $"{arg} needs a value";
                return null;
            }
            int? Count()
            {
                string? v = Value();
                if (v == null) return null;
                // NumberStyles.None admits digits only, so "-5", "+5", " 5" and "1,000" fail, as
                // does a number too large for an int; the last test refuses 0.
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
                a.Error = $"{arg} {v}: not a positive whole number";
                return null;
            }
            switch (arg)
            {
                case "--headless": a.Headless = true; break;
                case "--frames": a.Frames = Count(); break;
                case "--screenshot": a.Screenshot = Value(); break;
                case "--data-dir":
                    a.DataDir = Value();
                    // An empty folder name would quietly fall back to the usual folder: refused like any bad value.
                    if (a.DataDir != null && string.IsNullOrWhiteSpace(a.DataDir)) a.Error = $"--data-dir \"{a.DataDir}\": not a folder name";
                    break;
                case "--input-script": a.InputScript = Value(); break;
                case "--scene": a.Scene = Value(); break;
                case "--no-audio": a.NoAudio = true; break;
                case "--no-shadows": a.NoShadows = true; break;
                case "--gallery": a.Gallery = true; break;
                case "--stage-sheet": a.StageSheet = Value(); break;
                case "--replay":
                {
                    string? v = Value();
                    if (v == null) break;
                    // Parsed here and not through Count because stage 0 is valid; a negative
                    // number still fails, since no sign is admitted.
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) a.Replay = n;
                    else a.Error = $"--replay {v}: not a stage number";
                    break;
                }
                case "--shots": a.Shots = Value(); break;
                case "--language":
                {
                    string? v = Value();
                    // A missing value matches neither branch, which keeps the error that Value has
                    // already set.
                    if (v is "zh" or "en") a.Language = v;
                    else if (v != null) a.Error = $"--language {v}: not zh or en";
                    break;
                }
                case "--size":
                {
                    string? v = Value();
                    if (v == null) break;
                    string[] wh = v.Split('x');
                    // Both numbers must pass before either is stored, so Width and Height are set
                    // together or stay 0, which AppMain reads as no size given. "720x1280" passes;
                    // "720X1280" does not split, and "720x100" is too low.
                    if (wh.Length == 2 && int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        && int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 200 && h >= 200)
                        (a.Width, a.Height) = (w, h);
                    else a.Error = $"--size {v}: not WIDTHxHEIGHT of at least 200x200";
                    break;
                }
                case "--bench-render":
                    // A bad count becomes 0, which AppMain takes as no benchmark. Both benchmark
                    // options write the same two fields, so when both are given the later one
                    // decides the count and the mode.
                    a.BenchDominoes = Count() ?? 0;
                    a.BenchNaive = false;
                    break;
                case "--bench-render-naive":
                    a.BenchDominoes = Count() ?? 0;
                    a.BenchNaive = true;
                    break;
                case "--version": a.ShowVersion = true; break;
                case "--help" or "-h": a.ShowHelp = true; break;
                // A bare word that no option consumed also ends up here, as there are no
                // positional arguments.
                default: a.Error = $"unknown option {arg}"; break;
            }
        }
        return a;
    }
}
