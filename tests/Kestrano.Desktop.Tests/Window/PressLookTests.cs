/*
 * Checks how objects look and which cursor shows as the pointer moves over them, presses and
 * releases, without opening a window. Scene builds an engine with a tile, a button and a text
 * field and runs it in a HeadlessHost. The tests drive the host's pointer and then ask
 * PressLook.Of for an object's state and InputMapper.CursorFor for the cursor, both from the
 * engine's input. The steps build on each other, since the pointer stays where the last call left
 * it.
 */
using System.Numerics;
using Kestrano.Desktop.Rendering;
using Kestrano.Desktop.Window;
using Kestrano.Game.Platform;
using Kestrano.Runtime;
using Raylib_cs;

namespace Kestrano.Desktop.Tests.Window;

public class PressLookTests
{
    /// <summary>
    /// Counts clicks, so that the test can tell one press and release from none or two.
    /// </summary>
    private sealed class TapProbe : Component, IPointerClickHandler
    {
        public int Taps;
        public void OnPointerClick(PointerEvent e) => Taps++;
    }

    private static (HeadlessHost Host, SceneObject Tile, SceneObject Button, SceneObject Field) Scene()
    {
        // Filled in by the scene callback, which must have run by the end of the host's first
        // step; only then do the ! marks on the return hold.
        SceneObject? tile = null, button = null, field = null;
        var engine = new Engine(GameCanvas.Size, new MemoryLog(), new SeededRandom(1));
        engine.RegisterScene("keys", s =>
        {
            tile = s.CreateObject("tile");
            // The tile stands outside the canvas and is hit through its collider, with a radius of
            // 0.6, while the button and the field are sized in canvas units.
            tile.Transform.LocalPosition = new Vector3(-3, 0, 0);
            tile.AddComponent<CircleCollider2D>().Radius = 0.6f;
            tile.AddComponent<TapProbe>();
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            button = s.CreateObject("button", canvas);
            button.Transform.LocalPosition = new Vector3(200, 400, 0);
            button.Size = new Vector2(200, 100);
            button.AddComponent<ImageWidget>();
            button.AddComponent<Button>();
            field = s.CreateObject("field", canvas);
            field.Transform.LocalPosition = new Vector3(200, -400, 0);
            field.Size = new Vector2(300, 100);
            field.AddComponent<InputField>();
        });
        var host = new HeadlessHost(engine, "keys");
        host.Step();
        return (host, tile!, button!, field!);
    }

    [Fact]
    public void A_tile_under_the_pointer_lights_up_darkens_while_held_and_goes_plain_once_its_collider_is_off()
    {
        var (host, tile, _, _) = Scene();
        var input = host.Engine.Input;
        var at = host.ScreenPointOf(tile);
        Assert.Equal(PressState.Idle, PressLook.Of(tile, input));

        host.DragTo(at);
        Assert.Equal(PressState.Hovered, PressLook.Of(tile, input));
        Assert.Equal(MouseCursor.PointingHand, InputMapper.CursorFor(input.HoveredObject));
        host.PressAt(at);
        Assert.Equal(PressState.Pressed, PressLook.Of(tile, input));
        host.ReleaseAt(at);
        Assert.Equal(1, tile.GetComponent<TapProbe>()!.Taps);
        // Releasing does not move the pointer, so the tile goes back to hovered and not to idle.
        Assert.Equal(PressState.Hovered, PressLook.Of(tile, input));

        tile.GetComponent<CircleCollider2D>()!.ColliderEnabled = false;
        // The pointer moves by just 1 from the tile's centre, so the new state comes from the
        // collider being off and not from leaving the tile.
        host.DragTo(at + new Vector2(1, 0));
        Assert.Equal(PressState.Idle, PressLook.Of(tile, input));
        Assert.Equal(MouseCursor.Default, InputMapper.CursorFor(input.HoveredObject));
    }

    [Fact]
    public void Buttons_show_hover_press_and_off_and_the_cursor_tells_a_button_from_a_text_field()
    {
        var (host, _, button, field) = Scene();
        var input = host.Engine.Input;
        var b = button.GetComponent<Button>()!;
        var at = host.ScreenPointOf(button);

        host.DragTo(at);
        Assert.Equal(PressState.Hovered, PressLook.Of(button, input));
        Assert.Equal(MouseCursor.PointingHand, InputMapper.CursorFor(input.HoveredObject));
        host.PressAt(at);
        Assert.Equal(PressState.Pressed, PressLook.Of(button, input));
        host.ReleaseAt(at);
        b.Interactable = false;
        // The pointer has not moved since the release: turning Interactable off must change the
        // look and the cursor by itself, even with the pointer still over the button.
        Assert.Equal(PressState.Off, PressLook.Of(button, input));
        Assert.Equal(MouseCursor.Default, InputMapper.CursorFor(input.HoveredObject));

        host.DragTo(host.ScreenPointOf(field));
        Assert.Equal(MouseCursor.IBeam, InputMapper.CursorFor(input.HoveredObject));
        // A point near the corner, clear of the tile, the button and the field, so the text cursor
        // must not linger.
        host.DragTo(new Vector2(5, 5));
        Assert.Equal(MouseCursor.Default, InputMapper.CursorFor(input.HoveredObject));
    }
}
