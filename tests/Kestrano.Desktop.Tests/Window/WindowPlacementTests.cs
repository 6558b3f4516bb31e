/*
 * Checks how the window's size and position are kept between runs, without opening a window. Files
 * are written and read in a temporary folder, and a MemoryLog shows what was reported. The screen
 * check and the choice of path work on values passed in, so any monitor layout or system can be
 * tried on any machine.
 */
using Kestrano.Desktop.Window;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Window;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-placement-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_kept_placement_reads_back_as_it_was_written()
    {
        // Neither folder under the temporary one exists yet, so Save has to create both.
        var path = Path.Combine(_dir, "deep", "kestrano", "window.json");
        var log = new MemoryLog();
        // A negative x is a valid position, as on a monitor to the left of the main one, and must
        // survive the round trip.
        var placement = new WindowPlacement(600, 1000, -1200, 40, Fullscreen: true);

        Assert.True(WindowPlacementFile.Save(path, placement, log));
        Assert.Equal(placement, WindowPlacementFile.Load(path, log));
        Assert.Empty(log.Entries);
        // No temporary file may remain beside the kept one after a successful save.
        Assert.False(File.Exists(path + ".tmp"));
        // A first run has no file and says nothing about it.
        Assert.Null(WindowPlacementFile.Load(Path.Combine(_dir, "none.json"), log));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("{ \"width\": 540, ", "not valid JSON")]
    [InlineData("[540, 960]", "not a JSON object")]
    [InlineData("{ \"width\": 540 }", "missing")]
    [InlineData("{ \"width\": 100, \"height\": 960 }", "width")]
    [InlineData("{ \"width\": 540, \"height\": \"960\" }", "height")]
    [InlineData("{ \"width\": 540, \"height\": 960, \"x\": 10 }", "only one of x and y")]
    [InlineData("{ \"width\": 540, \"height\": 960, \"fullscreen\": 1 }", "fullscreen")]
    [InlineData("{ \"width\": 540.5, \"height\": 960 }", "width")]
    public void A_damaged_file_is_ignored_with_one_line_saying_why(string text, string why)
    {
        var path = Path.Combine(_dir, "window.json");
        File.WriteAllText(path, text);
        var log = new MemoryLog();

        Assert.Null(WindowPlacementFile.Load(path, log));
        // Exactly one entry is allowed, and it must name both the file and the reason, so that a
        // user can find and mend it.
        var line = Assert.Single(log.Entries);
        Assert.Contains(path, line.Message);
        Assert.Contains(why, line.Message);
    }

    /// <summary>
    /// The second monitor stands to the right and starts higher: it covers x 1920 to 3000 and y
    /// -200 to 1720.
    /// </summary>
    private static readonly ScreenArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, -200, 1080, 1920)];

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2400, -150, true)]       // on the second, taller monitor
    [InlineData(-480, 100, false)]       // only 60 px of the top edge left on the first
    [InlineData(500, 1060, false)]       // title bar below the bottom edge
    [InlineData(-560, 100, false)]       // off the left
    [InlineData(5000, 100, false)]       // a monitor unplugged since
    [InlineData(500, -30, false)]        // the top edge above the monitor's
    [InlineData(1500, 20, true)]         // across the two monitors
    public void A_saved_position_counts_only_while_the_window_top_can_be_grabbed_on_a_monitor(int x, int y, bool onScreen)
    {
        // The window is 540 wide. At x = -480 it ends at 60, too little to grab, while at x = 1500
        // it ends at 2040, with 420 px on the first monitor and 120 on the second.
        var placement = new WindowPlacement(540, 960, x, y, false);
        Assert.Equal(onScreen, placement.IsOnScreen(TwoMonitors));
        // Without a saved position there is nothing to put on a monitor, so the answer is false
        // whatever the row says.
        Assert.False((placement with { X = null, Y = null }).IsOnScreen(TwoMonitors));
    }

    [Theory]
    [InlineData("unix", "/home/u/.xdg", "/home/u/.xdg/kestrano/window.json")]
    [InlineData("unix", "relative/xdg", "/home/u/.config/kestrano/window.json")]
    [InlineData("unix", null, "/home/u/.config/kestrano/window.json")]
    [InlineData("macos", "/home/u/.xdg", "/home/u/Library/Preferences/Kestrano/window.json")]
    [InlineData("windows", null, "/appdata/Kestrano/window.json")]
    public void The_file_lives_in_the_configuration_folder_of_each_system(string system, string? xdg, string expected)
    {
        // Only the unix rows use XDG_CONFIG_HOME, and only when it is an absolute path; a relative
        // one falls back to .config in the home folder.
        var path = WindowPlacementFile.PathFor(system, name => name == "XDG_CONFIG_HOME" ? xdg : null, "/home/u", "/appdata");
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path!.Replace('/', Path.DirectorySeparatorChar));
        // With no variable, home or application data folder there is no place for the file, and
        // the result is null rather than a guessed path.
        Assert.Null(WindowPlacementFile.PathFor(system, _ => null, null, null));
    }
}
