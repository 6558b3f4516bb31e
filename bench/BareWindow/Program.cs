using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// bare-window [--exit-after-first-frame | --seconds S]: a 540 × 960 window that draws a few dozen shapes a frame
// at 60 frames a second. With --exit-after-first-frame it prints the time from the launch to its first frame
// shown (the launcher's clock in KESTRANO_LAUNCHED_AT_MS, else the process's start), as the game does.
var firstFrameOnly = args.Contains("--exit-after-first-frame");
var seconds = args.SkipWhile(a => a != "--seconds").Skip(1).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).FirstOrDefault(60);

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(540, 960, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare-window: no window (is there a display?)");
    return 1;
}
Raylib.SetTargetFPS(60);
var clock = Stopwatch.StartNew();
long frame = 0;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(250, 246, 236, 255));
    for (var i = 0; i < 24; i++)
    {
        var x = 40 + i % 6 * 85;
        var y = 120 + i / 6 * 160 + (int)(10 * Math.Sin((frame + i * 7) / 20.0));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, 70, 70), 0.2f, 8, new Color(70, 110, 200, 255));
        Raylib.DrawCircle(x + 35, y + 110, 14, new Color(220, 60, 60, 255));
    }
    Raylib.EndDrawing();
    frame++;
    if (firstFrameOnly)
    {
        var now = DateTimeOffset.UtcNow;
        double ms = long.TryParse(Environment.GetEnvironmentVariable("KESTRANO_LAUNCHED_AT_MS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var launched)
            ? now.ToUnixTimeMilliseconds() - launched
            : (now - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare-window: first frame {ms:0} ms after launch"));
        break;
    }
}
Raylib.CloseWindow();
return 0;
