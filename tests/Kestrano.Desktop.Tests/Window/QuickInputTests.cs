/*
 * Feeds pointer and key events straight into the engine's input, with no window, and checks what
 * the game or a small test scene makes of them. Pointer events come two ways: queued in a
 * ButtonEventRing and drained by PointerButtons, or polled frame by frame as raylib reports them.
 * Keys go through KeyPresses, with the Keys struct standing in for the keyboard's current state.
 * Input is handed over first, and then Play or Step runs the frames that act on it, so a press and
 * release given before that call fall within one frame.
 */
using System.Numerics;
using Kestrano.Desktop.Rendering;
using Kestrano.Desktop.Tests.Scripting;
using Kestrano.Desktop.Window;
using Kestrano.Game.Platform;
using Kestrano.Runtime;
using Raylib_cs;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>
/// The window's input path into the real game, headless: what the system reported between two frames reaches
/// the title as the player did it, a press and release within one frame included.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class QuickInputTests
{
    private const int Width = 540, Height = 960;
    /// <summary>
    /// The title counts as left once the mode panel has grown to its full scale.
    /// </summary>
    private const string TitleLeft = "until scale:ModePanel == \"1,1,1\" 3";
    private static readonly Letterbox Box = Letterbox.For(Width, Height, GameCanvas.Size);

    /// <summary>The Start button as fractions of a 540 × 960 window, as a system event carries it.</summary>
    private static ButtonEvent AtStart(InProcessScript game, bool down)
    {
        var host = new HeadlessHost(game.Engine, "");
        // A null point means the button cannot be reached, so the test stops here with a clear
        // message instead of pressing elsewhere.
        var p = host.ReachablePoint(host.Require("StartButton")) ?? throw new InvalidOperationException("Start cannot be pressed");
        // Canvas y grows upwards and window y downwards, hence the flip. The result is in window
        // pixels, and the return line divides it by the window's size.
        float x = Box.X + p.X * Box.Width / GameCanvas.Width, y = Box.Y + (GameCanvas.Height - p.Y) * Box.Height / GameCanvas.Height;
        return new ButtonEvent(down, x / Width, y / Height);
    }

    private static ButtonEventRing Ring(params ButtonEvent[] events)
    {
        var ring = new ButtonEventRing(4);
        // The ring holds four events, so a caller that passes a fifth fails here rather than
        // losing it unnoticed.
        foreach (var e in events) Assert.True(ring.TryWrite(e));
        return ring;
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_tap_on_the_start_button()
    {
        using var game = InProcessScript.Start("expect state == Start");
        var buttons = new PointerButtons();

        // Both events are drained before any frame runs, so the press must survive the release
        // that follows it at once.
        buttons.Drain(Ring(AtStart(game, true), AtStart(game, false)), game.Engine.Input, Box, Width, Height);
        game.Play(TitleLeft);

        Assert.True(game.Status == 0, game.Error);
    }

    /// <summary>
    /// Counts the clicks that reach its object, so a press counted twice shows up as an extra tap.
    /// </summary>
    private sealed class TapProbe : Component, IPointerClickHandler
    {
        public int Taps;
        public void OnPointerClick(PointerEvent e) => Taps++;
    }

    [Fact]
    public void When_raylib_takes_over_from_a_stopped_source_a_press_both_saw_counts_once()
    {
        SceneObject? tile = null;
        var engine = new Engine(GameCanvas.Size, new MemoryLog(), new SeededRandom(1));
        engine.RegisterScene("tile", s =>
        {
            tile = s.CreateObject("tile");
            tile.AddComponent<CircleCollider2D>().Radius = 1f;
            tile.AddComponent<TapProbe>();
        });
        var host = new HeadlessHost(engine, "tile");
        host.Step();
        // The scene callback fills tile, so it can be read only after the host has brought the
        // scene up.
        var probe = tile!.GetComponent<TapProbe>()!;
        var at = host.ScreenPointOf(tile);
        // Drain takes fractions of the window and Poll takes a canvas point. This turns the same
        // tile point into the first form, so both sources hit the tile.
        var window = new Vector2(Box.X + at.X * Box.Width / GameCanvas.Width, Box.Y + (GameCanvas.Height - at.Y) * Box.Height / GameCanvas.Height);
        var down = new ButtonEvent(true, window.X / Width, window.Y / Height);
        var buttons = new PointerButtons();
        var input = engine.Input;

        // A tap from the source; the source stops and raylib still shows the press it also saw.
        buttons.Drain(Ring(down, down with { Down = false }), input, Box, Width, Height);
        host.Step();
        // Raylib reports as new a press that the source has already delivered with its release.
        // With takingOver set it must not start a second tap, nor may the release polled next.
        buttons.Poll(input, at, pressed: true, released: false, held: true, takingOver: true);
        host.Step();
        buttons.Poll(input, at, pressed: false, released: true, held: false, takingOver: false);
        host.Step();
        Assert.Equal(1, probe.Taps);

        // A press from the source, released after raylib took over: one more tap, and a stray release is nothing.
        buttons.Drain(Ring(down), input, Box, Width, Height);
        host.Step();
        Assert.True(input.PointerHeld);
        // The source's press is still held when raylib takes over and shows the button up. That
        // ends the tap, and the release in the next poll must add nothing: the count goes from 1
        // to 2, not 3.
        buttons.Poll(input, at, pressed: false, released: false, held: false, takingOver: true);
        buttons.Poll(input, at, pressed: false, released: true, held: false, takingOver: false);
        host.Step();
        Assert.Equal(2, probe.Taps);
        Assert.False(input.PointerHeld);

        // Polling alone, press and release in separate frames, is a tap as before.
        buttons.Poll(input, at, pressed: true, released: false, held: true, takingOver: false);
        host.Step();
        buttons.Poll(input, at, pressed: false, released: true, held: false, takingOver: false);
        host.Step();
        Assert.Equal(3, probe.Taps);
    }

    /// <summary>
    /// Lists the keys that are down at this moment; built with no arguments, it says that every key
    /// is up.
    /// </summary>
    private readonly struct Keys(params KeyboardKey[] down) : IKeyState
    {
        public bool IsDown(KeyboardKey key) => down.Contains(key);
    }

    [Fact]
    public void Enter_pressed_and_released_within_one_frame_starts_and_a_held_key_is_released_once_it_is_up()
    {
        using var game = InProcessScript.Start("expect state == Start");
        var keys = new KeyPresses();
        var input = game.Engine.Input;

        keys.Pressed(input, (int)KeyboardKey.Enter);
        // Enter is already up before the game has run a frame, yet the press must still start the
        // game and leave no key held.
        keys.Released(input, new Keys());
        game.Play(TitleLeft);
        Assert.True(game.Status == 0, game.Error);
        Assert.False(input.IsHeld(Key.Enter));

        keys.Pressed(input, (int)KeyboardKey.LeftShift);
        keys.Pressed(input, (int)KeyboardKey.Menu);
        // LeftShift is still down here, so it must stay held over the next two frames; only the
        // later call with no keys down releases it.
        keys.Released(input, new Keys(KeyboardKey.LeftShift));
        game.Play("frames 2");
        Assert.True(input.IsHeld(Key.LeftShift));
        keys.Released(input, new Keys());
        game.Play("frames 1");
        Assert.False(input.IsHeld(Key.LeftShift));
    }

    /// <summary>A challenge with one right answer, then the result's ranking button: the name panel, its field focused.</summary>
    private const string ToTheNamePanel = """
        tap StartButton
        wait 0.5
        tap ChallengeButton
        wait 0.6
        tap EasyButton
        until GameMg.Move == true 10
        until children:RandomAnser == 6 5
        wait 0.3
        answer
        until store:KORV2_HISCORE_EASY == 1 90
        until scale:RankingSubmitButton == "1,1,1" 20
        wait 0.3
        tap RankingSubmitButton
        until scale:NameInputPanel == "1,1,1" 5
        """;

    [Fact]
    public void A_name_typed_and_confirmed_within_one_frame_is_confirmed_whole()
    {
        using var game = InProcessScript.Start(ToTheNamePanel);
        Assert.True(game.Status == 0, game.Error);
        var keys = new KeyPresses();

        // What a hand or a tool that types gives within one frame: raylib's presses, then the frame's characters.
        keys.Frame(game.Engine.Input, [(int)KeyboardKey.N, (int)KeyboardKey.E, (int)KeyboardKey.O, (int)KeyboardKey.Enter], "Neo",
            backspaceRepeat: false, new Keys());
        // The store must hold the whole name although Enter came in the same batch as its letters.
        // A confirmation handled ahead of the characters would miss them.
        game.Play("until store:KORV2_PLAYER_NAME == Neo 10");

        Assert.True(game.Status == 0, game.Error);
    }

    [Fact]
    public void The_ring_keeps_the_order_across_its_end_and_drops_what_comes_when_it_is_full()
    {
        var ring = new ButtonEventRing(4);
        var read = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Assert.True(ring.TryWrite(new ButtonEvent(i % 2 == 0, i, 0)));
            // Reading one event for every two written moves the positions past the ring's end.
            // After six writes 0, 1 and 2 have been read and 3, 4 and 5 remain, so 6 fills the
            // fourth place and 7 is refused.
            if (i % 2 == 1 && ring.TryRead(out var e)) read.Add(e.X);
        }
        Assert.True(ring.TryWrite(new ButtonEvent(true, 6, 0)));
        Assert.False(ring.TryWrite(new ButtonEvent(false, 7, 0)));
        while (ring.TryRead(out var e)) read.Add(e.X);

        Assert.Equal([0f, 1, 2, 3, 4, 5, 6], read);
    }
}
