/*
 * Checks the small animation components one at a time: each is attached to a probe object under
 * the canvas, the host's clock is moved on, and the scale or colour is read back. Probe supplies a
 * plain 100 by 100 object, so any change comes from the component under test. Step counts frames
 * and Advance counts seconds, and the moments are chosen to fall before, within and after each
 * animation.
 */
using System.Numerics;
using Kestrano.Game.Presentation;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Presentation;

public class EffectTests
{
    private static SceneObject Probe(GameTestHost game, string name = "Probe")
    {
        var o = game.Scene.CreateObject(name, game.Find("Canvas"));
        o.Size = new Vector2(100, 100);
        return o;
    }

    [Fact]
    public void TextSizeUp_waits_its_time_then_pops_to_half_size_and_stands_still_while_paused()
    {
        using var game = new GameTestHost();
        var o = Probe(game);
        o.Transform.LocalScale = Vector3.Zero;
        o.AddComponent<TextSizeUp>().Time = 1f;

        // At 0.95 seconds the one-second wait still holds the scale at zero. At 1.25 the pop is
        // under way, and after the pause another 0.3 seconds must complete it.
        game.Advance(0.95);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        game.Advance(0.3);
        var midway = o.Transform.LocalScale;
        Assert.True(midway.X > 0f);

        // A full second of host time passes at time scale 0, and the scale must not move at all,
        // which shows that the effect runs on game time.
        game.Engine.Time.TimeScale = 0f;
        game.Advance(1);
        Assert.Equal(midway, o.Transform.LocalScale);
        game.Engine.Time.TimeScale = 1f;
        game.Advance(0.3);
        Assert.Equal(TextSizeUp.PoppedScale, o.Transform.LocalScale);
    }

    [Fact]
    public void FlashingText_pulses_between_its_alpha_and_a_tenth_every_three_seconds()
    {
        using var game = new GameTestHost();
        var label = Probe(game).AddComponent<Label>();
        label.Color = new Color(1, 1, 1, 0.8f);
        label.SceneObject.AddComponent<FlashingText>();

        // Alpha falls from 0.8 to 0.1 in 1.5 seconds, is back at 0.8 after 3 and low again after
        // 4.5. Starting from 0.8 instead of 1 shows that the upper end is the label's own alpha.
        game.Advance(1.5);
        Assert.Equal(0.1f, label.Color.A, 2);
        game.Advance(1.5);
        Assert.Equal(0.8f, label.Color.A, 2);
        game.Advance(1.5);
        Assert.Equal(0.1f, label.Color.A, 2);
    }

    [Fact]
    public void SizeDown_shrinks_to_point_six_in_point_fifteen_seconds_from_any_start()
    {
        using var game = new GameTestHost();
        var o = Probe(game);
        o.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1f);
        o.AddComponent<SizeDown>();

        game.Step();
        // This stops inside the 0.15 second shrink, so the scale lies between the start and 0.6.
        // The next 0.1 runs past the end, where the scale must equal the target exactly instead of
        // overshooting.
        game.Advance(0.1);
        Assert.True(o.Transform.LocalScale.X is < 1.7f and > 0.6f);
        game.Advance(0.1);
        Assert.Equal(SizeDown.TargetScale, o.Transform.LocalScale);
    }

    [Fact]
    public void SizeUp_objects_started_together_settle_at_their_own_sizes_between_042_and_054()
    {
        using var game = new GameTestHost();
        var ups = Enumerable.Range(0, 6).Select(i => Probe(game, "Up" + i).AddComponent<SizeUp>()).ToList();

        game.Advance(0.5);

        foreach (var up in ups)
        {
            var s = up.Transform.LocalScale;
            Assert.InRange(s.X, 0.42f, 0.54f);
            // The resting size is 0.6 times the object's factor, so the range 0.42 to 0.54
            // corresponds to factors from 0.7 to 0.9.
            Assert.Equal(0.6f * up.SizeFactor, s.X, 3);
            Assert.Equal(s.X, s.Y);
            Assert.Equal(0f, s.Z, 3);
        }
        // Guards against objects created in the same moment all receiving the same factor.
        Assert.True(ups.Select(u => u.SizeFactor).Distinct().Count() > 1);
    }

    [Fact]
    public void SizeUp_closes_forty_percent_of_the_gap_each_physics_step()
    {
        using var game = new GameTestHost();
        game.Host.FrameSeconds = 0.02f; // one fixed step per frame
        var up = Probe(game).AddComponent<SizeUp>();
        game.Step();
        float target = 0.6f * up.SizeFactor;
        // Each pass checks one physics step against the scale just before it. With a target of
        // 0.5, a start at 0 would give 0.2, then 0.32, then 0.392: the steps get smaller and never
        // overshoot.
        for (int i = 0; i < 5; i++)
        {
            float before = up.Transform.LocalScale.X;
            game.Step();
            Assert.Equal(before + (target - before) * 0.4f, up.Transform.LocalScale.X, 5);
        }
    }

    [Fact]
    public void Arfa_holds_its_label_red_and_transparent_every_frame()
    {
        using var game = new GameTestHost();
        var label = Probe(game).AddComponent<Label>();
        label.Color = Color.White;
        label.SceneObject.AddComponent<Arfa>().text = label;

        game.Step();
        Assert.Equal(new Color(1, 0, 0, 0), label.Color);
        // Painting the label white again shows that the colour is written anew in the next frame
        // and not just once at the start.
        label.Color = Color.White;
        game.Step();
        Assert.Equal(new Color(1, 0, 0, 0), label.Color);
    }
}
