/*
 * Checks the command line by its exit code and by what it writes to standard output and standard
 * error. Some cases run the whole app in this process through AppTestSupport.RunInProcess; others
 * call CommandLine directly, to parse good values or to build the readme table. Refused input must
 * end in exit code 2 with one line on standard error. The case that needs a real path on disk
 * makes its own temporary folder and removes it afterwards.
 */
using System.Text.RegularExpressions;

namespace Tumbletrail.App.Tests;

public class CommandLineTests
{
    [Fact]
    public void Help_lists_every_option_on_one_line_and_exits_zero()
    {
        (int code, string output, string errors) = AppTestSupport.RunInProcess("--help");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        string[] lines = output.TrimEnd('\n').Split('\n');
        Assert.StartsWith("usage: Tumbletrail", lines[0]);
        // The first line is the usage line, so only the lines after it are counted against the
        // options.
        Assert.Equal(CommandLine.Options.Length, lines.Length - 1);
        // Exactly one line must match each option: two spaces, the name, optionally its value
        // word, then a gap and some text. A missing description or a second line for the same
        // option fails here.
        foreach (CommandOption o in CommandLine.Options)
            Assert.Single(lines, l => Regex.IsMatch(l, $@"^  {Regex.Escape(o.Name)}( {o.Value})? +\S"));
    }

    [Fact]
    public void The_readme_table_is_the_one_the_options_make()
    {
        // Line endings are made uniform first, so a checkout with Windows line endings still
        // compares equal.
        string readme = File.ReadAllText(Path.Combine(AppTestSupport.RepoRoot, "README.md")).ReplaceLineEndings("\n");
        string table = CommandLine.MarkdownTable();
        Assert.True(readme.Contains(table, StringComparison.Ordinal), "README.md must carry the option table exactly as the command line makes it:\n" + table);
    }

    [Fact]
    public void Version_prints_the_project_version()
    {
        (int code, string output, _) = AppTestSupport.RunInProcess("--version");
        Assert.Equal(0, code);
        // The form is three numbers joined by dots, then any suffix without spaces, such as
        // 1.2.3-beta, and a line end.
        Assert.Matches(@"^\d+\.\d+\.\d+\S*\n$", output.ReplaceLineEndings("\n"));
        Assert.Equal(CommandLine.Version, output.Trim());
    }

    /// <summary>
    /// Each string is split at spaces, so blank values cannot be written here. An option standing
    /// where a value belongs is not taken as the value: "--screenshot --headless" reports that
    /// --screenshot needs one.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames abc: not a positive whole number")]
    [InlineData("--frames -1", "--frames -1: not a positive whole number")]
    [InlineData("--frames 0", "--frames 0: not a positive whole number")]
    [InlineData("--frames +5", "--frames +5: not a positive whole number")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--screenshot --headless", "--screenshot needs a value")]
    [InlineData("--headless --fullscreen", "unknown option --fullscreen")]
    [InlineData("frames", "unknown option frames")]
    [InlineData("--bench-render many", "--bench-render many: not a positive whole number")]
    [InlineData("--headless --data-dir /tmp/tumbletrail-app-tests --scene Nowhere", "--scene Nowhere: no scene of that name")]
    public void A_bad_command_line_prints_one_clear_line_and_exits_two(string args, string problem)
    {
        (int code, string output, string errors) = AppTestSupport.RunInProcess(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal($"Tumbletrail: {problem} (see --help)\n", errors.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("frames:", output);
    }

    [Fact]
    public void Good_values_are_read()
    {
        AppMain.Args a = CommandLine.Parse(["--headless", "--frames", "60", "--scene", "UiCheck", "--data-dir", "/tmp/x", "--no-audio"]);
        Assert.Null(a.Error);
        Assert.True(a.Headless && a.NoAudio);
        Assert.Equal((60, "UiCheck", "/tmp/x"), (a.Frames, a.Scene, a.DataDir));
    }
}

public class DataFolderCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tumbletrail-app-tests", Guid.NewGuid().ToString("N"));

    public DataFolderCommandLineTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A folder that cannot be deleted, for example because a file in it is still open, must
        // not fail the test.
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_exits_two_with_one_line()
    {
        string file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "x");
        (int code, string output, string errors) = AppTestSupport.RunInProcess("--headless", "--frames", "1", "--data-dir", file);
        Assert.Equal(2, code);
        Assert.Equal($"Tumbletrail: the data folder '{file}' is a file, not a folder\n", errors.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("frames:", output);
    }
}

/// <summary>
/// The blank values are passed as separate arguments because splitting a string at spaces would
/// break "  " into three empty ones.
/// </summary>
public class EmptyValueCommandLineTests
{
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_data_folder_is_refused_like_any_bad_value(string folder)
    {
        (int code, string output, string errors) = AppTestSupport.RunInProcess("--headless", "--frames", "1", "--data-dir", folder);
        Assert.Equal(2, code);
        Assert.Equal($"Tumbletrail: --data-dir \"{folder}\": not a folder name (see --help)\n", errors.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("frames:", output);
    }
}
