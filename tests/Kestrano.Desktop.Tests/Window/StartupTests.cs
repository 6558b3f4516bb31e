/*
 * Starts the real game with the switch that ends it after its first frame, and checks the exit
 * status and the timing line it prints.
 */
namespace Kestrano.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class StartupTests : IDisposable
{
    private readonly DisplayServer _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-startup-").FullName;

    public StartupTests(DisplayServer display) => _display = display;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_start_up_switch_shows_one_frame_says_when_and_exits_0()
    {
        Assert.NotNull(_display.Display);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["KESTRANO_LAUNCHED_AT_MS"] = null };
        var (status, output, error) = GameProcess.Run(env, TimeSpan.FromSeconds(60), "--exit-after-first-frame", "--data-dir", _dir);

        Assert.True(status == 0, error);
        // The pattern is anchored at both ends, so the trimmed output must be this line alone; the
        // time itself is left open because it varies by machine.
        Assert.Matches(@"^kestrano: first frame \d+ ms after process start$", output.Trim());
    }
}
