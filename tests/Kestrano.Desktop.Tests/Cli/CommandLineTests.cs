/*
 * Drives the desktop program's command line in-process and checks its exit status and what it
 * prints. Each test goes through `Run`, which hands `Program.Run` two string writers, so normal
 * output and errors can be asserted apart. Refused arguments must give status 2 with a message on
 * the error writer, while version and help must give status 0.
 */
namespace Kestrano.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Fresh writers on each call keep one run's text out of the next, so a test may call this
    /// twice.
    /// </summary>
    private static (int Status, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int status = Program.Run(args, output, error);
        return (status, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--lang", "fr")]
    [InlineData("--seed", "many")]
    [InlineData("--ads", "maybe")]
    [InlineData("--ranking", "cloud")]
    [InlineData("--ranking-url", "ftp://example.org/")]
    [InlineData("--script", "/no/such/script.ks")]
    [InlineData("--font", "/no/such/font.otf")]
    [InlineData("--window-size", "100x100")]
    [InlineData("--headless")]
    [InlineData("--bogus")]
    public void A_bad_argument_is_one_line_on_standard_error_and_status_2(params string[] args)
    {
        var (status, output, error) = Run(args);

        Assert.Equal(2, status);
        Assert.Equal("", output);
        // `TrimEnd` drops the final line break first; otherwise "kestrano: x\n" would split into
        // two parts and a correct single line would fail.
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("kestrano: ", error);
    }

    [Fact]
    public void Local_ranking_and_a_ranking_server_cannot_both_be_asked_for()
    {
        var (status, _, error) = Run("--ranking", "local", "--ranking-url", "http://127.0.0.1:5000/");

        Assert.Equal(2, status);
        Assert.Contains("either", error);
    }

    [Fact]
    public void The_start_up_switch_needs_the_window()
    {
        // `GetTempFileName` creates the file, so the script path exists and the refusal can't be
        // the missing-script one.
        var script = Path.GetTempFileName();
        try
        {
            var (status, _, error) = Run("--headless", "--script", script, "--exit-after-first-frame");

            Assert.Equal(2, status);
            Assert.Contains("--exit-after-first-frame", error);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void Version_and_help_print_and_exit_0()
    {
        var version = Run("--version");
        var help = Run("--help");

        Assert.Equal(0, version.Status);
        Assert.StartsWith("1.0.0", version.Output.Trim());
        Assert.Equal(0, help.Status);
        foreach (var option in new[] { "--headless", "--script", "--seed", "--data-dir", "--lang", "--font", "--ads", "--ranking", "--ranking-url" })
            Assert.Contains(option, help.Output);
        Assert.DoesNotContain("--demo", help.Output);
    }
}
