using System.Diagnostics;
using Kestrano.Desktop.Audio;
using Kestrano.Desktop.Cli;
using Kestrano.Desktop.Fonts;
using Kestrano.Desktop.Hosting;
using Kestrano.Desktop.Rendering;
using Kestrano.Desktop.Scripting;
using Kestrano.Game;
using Kestrano.Game.Replays;
using Kestrano.Runtime;
using Kestrano.Desktop.Icon;
using Raylib_cs;

namespace Kestrano.Desktop.Window;

/// <summary>
/// The game in a native window: 540 × 960 at first, resizable down to 270 × 480, the canvas letterboxed. Each
/// loop runs one frame of the runtime on the real clock, mirrors sound, draws, and writes the screen captures
/// asked for. With a script the clock is the driver's fixed 1/60 s, so a script plays as it does headless.
/// </summary>
internal static class WindowHost
{
    private const int IconSize = 64;
    public const int StartWidth = 540, StartHeight = 960, MinWidth = 270, MinHeight = 480;
    private static readonly Raylib_cs.Color Bars = new(0, 0, 0, 255);

    public static int Run(LaunchOptions options, IReadOnlyList<ScriptCommand>? script, TextWriter output, TextWriter error, Replay? replay = null)
    {
        var log = new ConsoleLog();
        if (DisplayProbe.Problem() is { } problem)
        {
            error.WriteLine($"kestrano: the window cannot be opened: {problem}; --headless --script FILE plays without one.");
            return 1;
        }
        // Opening the window (its GL context) is a good part of the start. The fonts need no window, so they are
        // found meanwhile on the thread pool; the sounds and the icon wait for the first frame (DeferredStart).
        var fontNotes = new StringWriter();
        var fontsFound = Task.Run(() =>
        {
            var set = FontSet.Discover(options.FontPath, fontNotes);
            set.Shaper.Warm(set.Faces);
            return set;
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: shapes fade their own edges over a pixel and glyphs are drawn at their own size, and a
        // 4x framebuffer would hold four colour and depth samples per pixel of the window for nothing.
        // High DPI: where the system scales windows, the window opens at the size it intends and the canvas is drawn
        // into the real pixels (see Framebuffer).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        // Scripts and the start-up benchmark open the same window every time, whatever the player left.
        bool remember = script == null && !options.ExitAfterFirstFrame && options.ExitAfterSeconds == null;
        string? placementPath = options.WindowSettingsPath ?? (remember ? WindowPlacementFile.DefaultPath() : null);
        var saved = placementPath == null ? null : WindowPlacementFile.Load(placementPath, log);
        var (width, height) = options.WindowSize ?? (saved is { } s ? (s.Width, s.Height) : (StartWidth, StartHeight));
        Raylib.InitWindow(width, height, "Kestrano");
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("kestrano: the window cannot be opened (is there a display?); --headless --script FILE plays without one.");
            return 1;
        }
        // The pointer unscaled: raylib scales it by the display's factor only until the first resize.
        Raylib.SetMouseScale(1, 1);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        var frame = new WindowFrame(width, height);
        frame.Restore(saved);

        var fonts = fontsFound.GetAwaiter().GetResult();
        error.Write(fontNotes.ToString());
        var renderer = new SceneRenderer(fonts, new GlyphAtlasCache(new RaylibGlyphTextures()));
        var audio = AudioOutput.Open(error);
        try
        {
            var deferred = new DeferredStart(log, () => GameIcon.Paint(IconSize), SetIcon);
            return Loop(options, script, output, error, log, renderer, audio, frame, replay, deferred);
        }
        finally
        {
            if (placementPath != null) WindowPlacementFile.Save(placementPath, frame.Placement, log);
            // Glyph textures and sound streams go before the window and its GL context.
            audio.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(LaunchOptions options, IReadOnlyList<ScriptCommand>? script, TextWriter output, TextWriter error, ILog log,
        SceneRenderer renderer, AudioOutput audio, WindowFrame frame, Replay? replay, DeferredStart deferred)
    {
        using var signals = ExitSignals.Listen();
        using var session = GameSession.Create(options, log, window: true);
        var engine = session.Engine;
        engine.Services.Set<Game.Platform.IWindowControl>(frame.Control);
        // A replay plays by itself: the player watches, and Esc or closing the window ends it.
        var feed = replay == null ? null : ReplayFeed.Start(engine, replay);
        if (feed == null) engine.LoadScene(GameSession.FirstScene(options));
        bool scoreTold = false;

        ScriptRunner? runner = script == null ? null : new ScriptRunner(script, engine, session.Store, output, error, canCapture: true, Environment.CurrentDirectory);
        using var steps = runner?.Steps().GetEnumerator();
        // A script has the game to itself unless the window's input is asked for.
        using var native = script == null || options.WindowInput ? NativeButtonEvents.Open() : null;
        var input = new InputMapper(native);
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer();
        int targetFps = 0;
        long drawn = 0;
        var cursor = MouseCursor.Default;
        var watch = options.ExitAfterSeconds is { } watched ? new FrameWatch(watched) : null;

        // The player's Quit leaves the loop as closing the window (or a signal to end) does, so all shut down the same way.
        while (!Raylib.WindowShouldClose() && !signals.Requested && !session.Quit.Requested)
        {
            // A watched replay plays on an engine of its own in the game's place: that one takes the input and is drawn.
            var shown = engine.Shown;
            if (shown.Time.TargetFrameRate != targetFps)
            {
                targetFps = shown.Time.TargetFrameRate;
                Raylib.SetTargetFPS(targetFps);
            }
            var pixels = CurrentFramebuffer();
            var box = Letterbox.For(pixels.Width, pixels.Height, shown.CanvasSize);
            string? scriptCapture = null;
            if (steps != null)
            {
                if (!steps.MoveNext()) break;
                if (steps.Current.IsCapture) scriptCapture = steps.Current.CapturePath;
                else
                {
                    if (options.WindowInput) Feed(input, shown, box, pixels);
                    engine.Frame(HeadlessHost.DefaultFrameSeconds);
                }
            }
            else if (feed != null)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                for (int due = pacer.FramesDue(clock.Elapsed.TotalSeconds); due > 0; due--) engine.Frame(FramePacer.FrameSeconds);
                if (!scoreTold && (feed.Ended || feed.Fault != null))
                {
                    scoreTold = true;
                    HeadlessReplay.Tell(ReplayPlayback.Outcome(feed), output, error);
                }
            }
            else
            {
                Feed(input, shown, box, pixels);
                for (int due = pacer.FramesDue(clock.Elapsed.TotalSeconds); due > 0; due--) engine.Frame(FramePacer.FrameSeconds);
                shown = engine.Shown;
                var wanted = InputMapper.CursorFor(shown.Input.HoveredObject);
                if (wanted != cursor) Raylib.SetMouseCursor(cursor = wanted);
            }
            if (frame.Update()) input.HoldFocus(WindowFrame.FocusSettleFrames);
            shown = engine.Shown;
            audio.Sync(engine, shown);

            var captures = session.Platform.TakePendingCaptures();
            bool capturing = captures.Length > 0 || scriptCapture != null;
            Raylib.BeginDrawing();
            DrawInPixels(pixels);
            DrawFrame(renderer, shown, box, pixels, drawn);
            if (capturing && renderer.SettleFallbacks()) DrawFrame(renderer, shown, box, pixels, drawn);
            if (renderer.Atlases.NeedsUrgent || (capturing && renderer.Atlases.MissedThisFrame))
            {
                // Text that could not be drawn at its size yet: make its glyphs now and draw the frame again.
                renderer.Atlases.Service(all: capturing);
                DrawFrame(renderer, shown, box, pixels, drawn);
            }
            foreach (var path in captures) ScreenCapture.Write(path, box, pixels, log);
            if (scriptCapture != null && !ScreenCapture.Write(scriptCapture, box, pixels, log))
            {
                error.WriteLine($"kestrano: the screenshot {scriptCapture} could not be written.");
            }
            Raylib.EndDrawing();
            if (options.ExitAfterFirstFrame)
            {
                output.WriteLine(StartupClock.Report());
                break;
            }
            if (watch != null && watch.Shown(clock.Elapsed.TotalSeconds))
            {
                output.WriteLine(watch.Report());
                break;
            }
            renderer.Atlases.Service(all: false);
            drawn++;
            if (drawn == 1) deferred.Begin();
            deferred.Poll();
        }

        // Let the script finish if the window was closed under it: the remaining checks must not pass silently.
        int status = ScriptRunner.Passed;
        if (runner != null)
        {
            status = runner.ExitCode;
            if (status == ScriptRunner.Passed && steps!.MoveNext())
            {
                error.WriteLine("kestrano: the window was closed before the script ended.");
                status = ScriptRunner.Failed;
            }
        }
        return status;
    }

    private static void Feed(InputMapper input, Engine engine, Letterbox box, Framebuffer pixels) =>
        input.Feed(engine.Input, box, pixels.Width, pixels.Height, pixels.PointerScaleX, pixels.PointerScaleY);

    /// <summary>The window's own icon (title bar, task switcher); macOS takes the bundle's instead.</summary>
    private static unsafe void SetIcon(byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = IconSize, Height = IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    public static Framebuffer CurrentFramebuffer()
    {
        var scale = Raylib.GetWindowScaleDPI();
        return Framebuffer.From(OperatingSystem.IsMacOS(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), scale.X, scale.Y);
    }

    /// <summary>
    /// Makes drawing coordinates the framebuffer's own pixels, y down, on every system: raylib would otherwise
    /// scale them by the display's factor on some systems and not on others.
    /// </summary>
    private static void DrawInPixels(Framebuffer pixels)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, pixels.Width, pixels.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, pixels.Width, pixels.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static void DrawFrame(SceneRenderer renderer, Engine engine, Letterbox box, Framebuffer pixels, long frame)
    {
        Raylib.ClearBackground(Bars);
        renderer.Draw(engine, box, pixels.Height, frame);
    }
}
