/*
 * Drives small scenes through a headless host and checks which object a press reaches and how 2D
 * bodies move. A test builds its scene in the callback given to TestScenes.Create, keeps the
 * objects it needs in captured locals, then steps or advances the host before it asserts. The
 * input tests press at screen points and either read the event names a PointerProbe gathered or
 * ask the engine's hit test directly. The physics tests apply forces, scales and collision
 * filters, let game time pass, and compare positions and velocities, mostly with a tolerance.
 */
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

/// <summary>
/// Notes pointer callbacks in the order they arrive, so comparing one list checks both which were
/// sent and in what order. A click is noted as "tap".
/// </summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEvent e) => Events.Add("down");
    public void OnDrag(PointerEvent e) => Events.Add("drag");
    public void OnPointerUp(PointerEvent e) => Events.Add("up");
    public void OnPointerClick(PointerEvent e) => Events.Add("tap");
}

/// <summary>
/// A press gate worked by hand: it starts closed, because Open defaults to false, and answers
/// OpensSoon with false whatever Open says.
/// </summary>
internal sealed class GateProbe : Component, IPressGate
{
    public bool Open;
    public bool TakesPressesNow => Open;
    public bool OpensSoon => false;
}

public class InputAndPhysicsTests
{
    /// <summary>
    /// Gives a tile that stands in the world, outside any canvas, so a press finds it through its
    /// circle collider rather than through an element's size. One frame has run before the tile is
    /// handed out.
    /// </summary>
    private static (Engine, HeadlessHost, PointerProbe, SceneObject) WorldTile()
    {
        PointerProbe? probe = null;
        SceneObject? tile = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            tile = s.CreateObject("tile");
            tile.AddComponent<CircleCollider2D>().Radius = 0.5f;
            probe = tile.AddComponent<PointerProbe>();
        });
        host.Step();
        return (engine, host, probe!, tile!);
    }

    [Fact]
    public void A_press_and_release_in_place_is_a_tap_and_a_longer_movement_is_a_drag()
    {
        var (_, host, probe, tile) = WorldTile();
        Assert.True(host.Tap(tile));
        Assert.Equal(new[] { "down", "up", "tap" }, probe.Events);
        // Emptied so that the second list holds the drag alone, not the tap before it.
        probe.Events.Clear();
        var p = host.ScreenPointOf(tile);
        host.PressAt(p);
        // Sixty units sideways are enough to turn the press into a drag, and the release then
        // sends "up" with no "tap" after it.
        host.DragTo(p + new Vector2(60, 0));
        host.ReleaseAt(p + new Vector2(60, 0));
        Assert.Equal(new[] { "down", "drag", "up" }, probe.Events);
    }

    [Fact]
    public void A_disabled_collider_takes_no_presses_and_the_ui_covers_the_world()
    {
        var (engine, host, probe, tile) = WorldTile();
        tile.GetComponent<CircleCollider2D>()!.ColliderEnabled = false;
        Assert.False(host.Tap(tile));
        // Switched on again so that the next refused tap can be due to the cover and nothing else.
        tile.GetComponent<CircleCollider2D>()!.ColliderEnabled = true;

        var canvas = engine.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var cover = engine.Scene.CreateObject("cover", canvas);
        // As large as the canvas, so it lies over the tile wherever that is on the screen. It has
        // an image and no pointer handler: being drawn there is enough to keep the press from the
        // world.
        cover.Size = engine.CanvasSize;
        cover.AddComponent<ImageWidget>();
        host.Step();
        Assert.False(host.Tap(tile));
        // Checked after both refused taps: neither let even a "down" through to the tile.
        Assert.Empty(probe.Events);
        cover.Transform.LocalScale = new Vector3(0, 1, 1); // hidden panels let presses through
        Assert.True(host.Tap(tile));
    }

    /// <summary>
    /// At the centre "inside" lies over "under", and "after" stands alone to the right as a later
    /// sibling of the panel. Skipping the hidden panel must therefore drop its whole subtree and
    /// still go on to the siblings that follow it.
    /// </summary>
    [Fact]
    public void A_panel_hidden_by_scale_passes_presses_to_what_lies_under_it_and_after_it_until_shown_again()
    {
        SceneObject? panel = null, inside = null, under = null, after = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Makes a 200 by 200 element that can take presses. The 300 offset given to "after"
            // keeps it clear of the centre: "inside", doubled by its card, is 400 wide and so
            // reaches 200 to each side.
            SceneObject Element(string name, SceneObject parent, float x)
            {
                var o = s.CreateObject(name, parent);
                o.Size = new Vector2(200, 200);
                o.Transform.LocalPosition = new Vector3(x, 0, 0);
                o.AddComponent<PointerProbe>();
                return o;
            }
            under = Element("under", canvas, 0);
            panel = s.CreateObject("panel", canvas);
            // Nested, the way a window's rows sit in its card: nothing under the panel's zero scale is reachable.
            var card = s.CreateObject("card", panel);
            card.Transform.LocalScale = new Vector3(2, 2, 1);
            inside = Element("inside", card, 0);
            after = Element("after", canvas, 300);
        });
        host.Step();
        var centre = host.ScreenPointOf(under!);
        var right = host.ScreenPointOf(after!);
        Assert.Same(inside, engine.Input.HitTest(centre));

        // Zero on one axis is enough to hide the panel; X and Z stay at 1.
        panel!.Transform.LocalScale = new Vector3(1, 0, 1);
        Assert.Same(under, engine.Input.HitTest(centre));
        Assert.Same(after, engine.Input.HitTest(right));

        // Showing the panel again must bring "inside" back, so a subtree skipped while hidden may
        // not stay skipped.
        panel.Transform.LocalScale = Vector3.One;
        Assert.Same(inside, engine.Input.HitTest(centre));
        Assert.Same(after, engine.Input.HitTest(right));
    }

    /// <summary>
    /// The change comes after a first hit test has already answered "over", so an order or a result
    /// kept from that call would give the wrong object in the second one.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("sort")]
    [InlineData("reparent")]
    [InlineData("destroy")]
    [InlineData("create")]
    public void The_hit_test_follows_every_change_of_the_tree_between_two_presses(string change)
    {
        SceneObject? canvas = null, under = null, over = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            foreach (var name in new[] { "under", "over" })
            {
                var o = s.CreateObject(name, canvas);
                o.Size = new Vector2(200, 200);
                o.AddComponent<PointerProbe>();
            }
            under = s.FindAny("under");
            over = s.FindAny("over");
        });
        host.Step();
        // Both elements have the same size and place, so one point serves for both, and the later
        // sibling is the one on top.
        var centre = host.ScreenPointOf(over!);
        Assert.Same(over, engine.Input.HitTest(centre));

        // Four of the changes take "over" out of the way or lift "under" above it; "create" alone
        // puts a new object on top and replaces this expectation.
        SceneObject expected = under!;
        // Only "destroy" gets a frame before the second hit test. The other changes must show at
        // once, without a step.
        switch (change)
        {
            case "deactivate": over!.SetActive(false); break;
            case "sort": under!.SortOrder = 1; break;
            case "reparent": over!.SetParent(engine.Scene.CreateObject("elsewhere"), keepWorld: false); break;
            case "destroy": engine.Scene.Destroy(over); host.Step(); break;
            case "create":
                var top = engine.Scene.CreateObject("top", canvas);
                top.Size = new Vector2(200, 200);
                top.AddComponent<PointerProbe>();
                expected = top;
                break;
        }
        Assert.Same(expected, engine.Input.HitTest(centre));
    }

    /// <summary>
    /// The gate sits on the panel, the parent of the pressed element. A closed gate must swallow
    /// the press: passing it on to "behind", as a hidden panel would, is just as wrong as giving it
    /// to "front".
    /// </summary>
    [Fact]
    public void A_press_under_a_closed_gate_reaches_nothing_neither_the_element_nor_what_lies_behind()
    {
        SceneObject? behind = null, panel = null, front = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            behind = s.CreateObject("behind", canvas);
            behind.Size = new Vector2(400, 400);
            behind.AddComponent<PointerProbe>();
            panel = s.CreateObject("panel", canvas);
            panel.Size = new Vector2(400, 400);
            panel.AddComponent<GateProbe>();
            front = s.CreateObject("front", panel);
            front.Size = new Vector2(200, 200);
            front.AddComponent<PointerProbe>();
        });
        host.Step();
        var at = host.ScreenPointOf(front!);
        host.TapAt(at);
        Assert.Empty(front!.GetComponent<PointerProbe>()!.Events);
        Assert.Empty(behind!.GetComponent<PointerProbe>()!.Events);
        // The refused press is not held either, so opening the gate later has nothing to deliver.
        Assert.Null(engine.Input.PressedObject);

        // Opened, the next press counts on the element.
        panel!.GetComponent<GateProbe>()!.Open = true;
        // The second tap lands on the same point as the first, so the repeat time is let pass
        // between them.
        host.Advance(InputSystem.RepeatSeconds);
        host.TapAt(at);
        Assert.Equal(new[] { "down", "up", "tap" }, front.GetComponent<PointerProbe>()!.Events);
        Assert.Empty(behind.GetComponent<PointerProbe>()!.Events);
    }

    [Fact]
    public void Buttons_click_only_when_pressed_and_released_on_them()
    {
        int clicks = 0;
        SceneObject? b = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            b = s.CreateObject("b", canvas);
            b.Size = new Vector2(200, 100);
            b.AddComponent<ImageWidget>();
            b.AddComponent<Button>().OnClick(() => clicks++);
        });
        host.Step();
        Assert.True(host.Tap(b!));
        var p = host.ScreenPointOf(b!);
        host.PressAt(p);
        // The press starts on the button but ends 300 away along Y, off it, so the count stays at
        // the 1 from the tap above.
        host.ReleaseAt(p + new Vector2(0, 300));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Gravity_pulls_a_dynamic_body_forces_act_for_one_step_and_kinematic_bodies_stay_put()
    {
        SceneObject? falling = null, still = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            falling = s.CreateObject("falling");
            falling.AddComponent<Rigidbody2D>();
            // Both bodies start at the same place. With an empty collision mask they cannot push
            // each other, and gravity is all that moves them.
            falling.AddComponent<CircleCollider2D>().CollidesWith = 0;
            still = s.CreateObject("still");
            still.AddComponent<Rigidbody2D>().IsKinematic = true;
            still.AddComponent<CircleCollider2D>().CollidesWith = 0;
        });
        host.Advance(0.5);
        Assert.True(falling!.Transform.Position.Y < -0.5f);
        Assert.Equal(0f, still!.Transform.Position.Y);

        var rb = still.GetComponent<Rigidbody2D>()!;
        // The same body turns dynamic with gravity off, so its sideways speed comes from the force
        // alone.
        rb.IsKinematic = false;
        rb.GravityScale = 0f;
        rb.AddForce(new Vector2(300, 0));
        // Three frames of 1/60 s make 0.05 s, which is longer than two fixed steps of 0.02 s, so
        // the force has been used up before the speed is read.
        host.Step(3);
        float vx = rb.Velocity.X;
        Assert.True(vx > 0.5f);
        host.Step(10);
        Assert.Equal(vx, rb.Velocity.X, 1); // one push, not a steady force
    }

    [Fact]
    public void Colliding_circles_push_apart_and_filtered_ones_pass_through()
    {
        SceneObject? a = null, b = null, ghost = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            // The three start almost on top of each other, with the ghost between the other two,
            // where any contact with them would move it.
            foreach (var (name, x) in new[] { ("a", 0f), ("b", 0.1f), ("ghost", 0.05f) })
            {
                var o = s.CreateObject(name);
                o.Transform.LocalPosition = new Vector3(x, 0, 0);
                o.AddComponent<Rigidbody2D>().GravityScale = 0f;
                var c = o.AddComponent<CircleCollider2D>();
                // "a" and "b" accept category 1, while the ghost is of category 2 and accepts
                // nothing, so contact is refused from both sides.
                if (name == "ghost") { c.Category = 2; c.CollidesWith = 0; }
                else c.CollidesWith = 1;
                if (name == "a") a = o; else if (name == "b") b = o; else ghost = o;
            }
        });
        host.Advance(1);
        Assert.True(Vector2.Distance(new Vector2(a!.Transform.Position.X, 0), new Vector2(b!.Transform.Position.X, 0)) > 0.9f);
        Assert.Equal(0.05f, ghost!.Transform.Position.X, 3);
    }

    /// <summary>
    /// The second ball differs from the first in place and radius, and the first is kicked, spun
    /// and in one case kinematic when destroyed. Whatever a reused body kept of that would show in
    /// the second ball's speed, rest height or failure to fall.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_left_by_a_destroyed_object_serves_the_next_one_as_if_new(bool kinematicFirst)
    {
        Scene? scene = null;
        SceneObject? first = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            scene = s;
            var floor = s.CreateObject("floor");
            floor.Transform.LocalPosition = new Vector3(0, -3, 0);
            var box = floor.AddComponent<BoxCollider2D>();
            // From -10 to 10, wide enough to lie under both balls, at X -4 and 3.
            box.Width = 20f;
            box.Height = 1f;
            first = Ball(s, "first", new Vector3(-4, 0, 0), radius: 0.3f);
        });
        var rb = first!.GetComponent<Rigidbody2D>()!;
        rb.IsKinematic = kinematicFirst;
        rb.AddForce(new Vector2(0, 5), ForceMode.Impulse);
        rb.AddTorque(3, ForceMode.Impulse);
        host.Advance(0.3);
        engine.Scene.Destroy(first);
        host.Step();

        var second = Ball(scene!, "second", new Vector3(3, 0, 0), radius: 0.7f);
        host.Step();
        var v = second.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(0f, v.X);
        // With a fixed step of 0.02 s the lower bound allows for an acceleration of up to 10.
        Assert.InRange(v.Y, -0.2f, 0f); // at most one step of gravity, nothing of the first ball's kick
        host.Advance(2);
        // It fell straight down from where it was made and rests on the floor (top at -2.5) at its own size.
        Assert.Equal(3f, second.Transform.Position.X, 2);
        // The centre rests at -1.8. With the first ball's radius of 0.3 it would come to rest at
        // -2.2, which one decimal tells apart.
        Assert.Equal(-2.5f + 0.7f, second.Transform.Position.Y, 1);
        Assert.Equal(0f, second.Transform.EulerAngles.Z, 1);

        // Serves both inside the build callback and later in the running scene, which is why the
        // scene is passed in.
        static SceneObject Ball(Scene s, string name, Vector3 at, float radius)
        {
            var o = s.CreateObject(name);
            o.Transform.LocalPosition = at;
            o.AddComponent<CircleCollider2D>().Radius = radius;
            o.AddComponent<Rigidbody2D>().FixedRotation = true;
            return o;
        }
    }

    /// <summary>
    /// The ball is 0.1 across and the wall 0.02 thick, so they overlap only while their centres are
    /// within 0.06. Above 6 units a second the ball covers that whole 0.12 in one step of 0.02 s
    /// and can jump the wall unless its path is swept.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_fast_body_is_swept_against_a_thin_wall_unless_the_wall_opts_out(bool continuous, bool passesThrough)
    {
        SceneObject? ball = null;
        var (_, host) = TestScenes.Create(s =>
        {
            var wall = s.CreateObject("wall");
            wall.Transform.LocalPosition = new Vector3(1f, 0, 0);
            var box = wall.AddComponent<BoxCollider2D>();
            box.Width = 0.02f;
            box.Height = 4f;
            box.ContinuousCollision = continuous;
            ball = s.CreateObject("ball");
            ball.AddComponent<CircleCollider2D>().Radius = 0.05f;
            var rb = ball.AddComponent<Rigidbody2D>();
            // Without gravity the ball flies along Y 0 and meets the wall at mid height, so it
            // cannot get past by going under it.
            rb.GravityScale = 0f;
            rb.AddForce(new Vector2(80, 0), ForceMode.Impulse);
        });
        host.Advance(0.5);
        Assert.Equal(passesThrough, ball!.Transform.Position.X > 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_growing_circle_pushes_its_neighbour_away_at_its_new_size(bool kinematicGrower)
    {
        SceneObject? grower = null, neighbour = null;
        var (_, host) = TestScenes.Create(s =>
        {
            grower = s.CreateObject("grower");
            grower.AddComponent<CircleCollider2D>().Radius = 0.5f;
            var rb = grower.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0f;
            // A kinematic grower is not pushed back, a dynamic one may be, so the final check
            // measures the distance between the two and not the neighbour's place.
            rb.IsKinematic = kinematicGrower;
            neighbour = s.CreateObject("neighbour");
            neighbour.Transform.LocalPosition = new Vector3(1.2f, 0, 0);
            neighbour.AddComponent<CircleCollider2D>().Radius = 0.5f;
            neighbour.AddComponent<Rigidbody2D>().GravityScale = 0f;
        });
        // The radii add up to 1 and the centres are 1.2 apart, so nothing may move before the
        // growth starts.
        host.Advance(0.2);
        Assert.Equal(1.2f, neighbour!.Transform.Position.X, 3);
        // The tween changes the transform's scale and leaves Radius alone; the collider has to
        // follow the scale by itself.
        grower!.TweenScale(new Vector3(3, 3, 1), 0.3f);
        host.Advance(1);
        // Radii of 1.5 and 0.5 touch at a distance of 2.
        Assert.True(neighbour.Transform.Position.X - grower!.Transform.Position.X > 1.9f);
        Assert.Equal(3f * 0.5f, grower!.GetComponent<CircleCollider2D>()!.WorldRadius, 3);
    }

    [Fact]
    public void A_scale_tween_does_not_stop_a_kicked_body_and_a_fixed_mass_ignores_the_size()
    {
        SceneObject? text = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            text = s.CreateObject("text");
            text.Transform.LocalScale = new Vector3(8, 8, 1);
            var c = text.AddComponent<CircleCollider2D>();
            c.CollidesWith = 0;
            var body = text.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            // Mass and inertia are set by hand, so the results below can be worked out without the
            // collider's area, which shrinks during the tween.
            body.Mass = 1f;
            body.Inertia = 0.5f;
        });
        var rb = text!.GetComponent<Rigidbody2D>()!;
        text.TweenScale(Vector3.One, 0.15f);
        rb.AddForce(new Vector2(300, 0));
        rb.AddTorque(10f);
        host.Advance(0.3);
        // One step of 300 on a mass of 1 is 6 units a second, whatever the shape's size on the way.
        Assert.Equal(6f, rb.Velocity.X, 1);
        // A torque of 10 for one step of 0.02 s on an inertia of 0.5 gives 10 × 0.02 / 0.5 = 0.4.
        Assert.Equal(0.4f, rb.AngularVelocity, 1);
        // At 6 units a second, 0.3 s carries the body about 1.8. A scale tween that put the body
        // back in its place each frame would leave it short of 1.
        Assert.True(text.Transform.Position.X > 1f);
    }
}
