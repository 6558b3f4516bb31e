/*
 * Tests tweens of scale, rotation and label text by running them in a headless engine, and easing
 * curves by evaluating them directly. The tween tests begin with one object in a scene whose first
 * frame has already run. They start a tween, move the host's clock on and read the transform,
 * label or tween state, since a tween changes nothing until a frame runs.
 */
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

public class TweenTests
{
    private static (Engine, HeadlessHost, SceneObject) One()
    {
        SceneObject? o = null;
        var (e, h) = TestScenes.Create(s => o = s.CreateObject("o"));
        // The step has to come before the return: the scene callback that assigns the object has
        // run only after it.
        h.Step();
        return (e, h, o!);
    }

    [Fact]
    public void A_zero_duration_tween_completes_at_the_next_tween_pass_and_start_values_are_read_then()
    {
        var (_, host, o) = One();
        bool done = false;
        o.TweenScale(new Vector3(1, 10, 0), 0).OnComplete(() => done = true);
        // Even with no duration, starting the tween neither calls the callback nor touches the
        // scale; both happen in the step below.
        Assert.False(done);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        host.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(1, 10, 0), o.Transform.LocalScale);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_zero_while_unscaled_ones_complete()
    {
        var (engine, host, o) = One();
        var other = engine.Scene.CreateObject("u");
        var scaled = o.TweenScale(new Vector3(2, 2, 2), 0.2f);
        var unscaled = other.TweenScale(new Vector3(0, 1, 1), 0.2f).SetUnscaled();
        engine.Time.TimeScale = 0;
        // One second is five times either duration, so the scaled tween is unfinished because of
        // the time scale and not for want of time. Each tween has its own object, so neither can
        // hide the other's result.
        host.Advance(1);
        Assert.True(unscaled.IsComplete);
        Assert.Equal(new Vector3(0, 1, 1), other.Transform.LocalScale);
        Assert.False(scaled.IsComplete);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Theory]
    [InlineData(RotateMode.Beyond360, 0f, 360f, 180f)] // a full turn: halfway is upside down
    [InlineData(RotateMode.Shortest, 0f, 360f, 0f)]    // the short way to 360 is no turn at all
    [InlineData(RotateMode.Shortest, 10f, 350f, 0f)]   // 10 → 350 goes back through 0
    public void Rotation_beyond_360_versus_the_shortest_way(RotateMode mode, float from, float to, float halfway)
    {
        var (_, host, o) = One();
        o.Transform.LocalEulerAngles = new Vector3(from, 0, 0);
        // Linear makes half the time half the angle; the default ease is already at 0.75 by then,
        // which would put the full turn at 270. For 10 to 350 the short way is -20 degrees, so
        // halfway is 10 - 10 = 0.
        o.TweenRotate(new Vector3(to, 0, 0), 1f, mode).SetEase(Ease.Linear);
        host.Advance(0.5);
        Assert.Equal(halfway, EulerMath.Normalize(o.Transform.LocalEulerAngles.X), 0);
    }

    [Fact]
    public void A_repeated_full_turn_turns_again_from_the_upright_it_ended_in()
    {
        var (_, host, o) = One();
        o.TweenRotate(new Vector3(360, 0, 0), 0.4f, RotateMode.Beyond360);
        // Runs past the 0.4 s of the first turn, so the second one starts from a finished
        // rotation.
        host.Advance(0.5);
        o.TweenRotate(new Vector3(360, 0, 0), 0.4f, RotateMode.Beyond360).SetEase(Ease.Linear);
        host.Advance(0.2);
        // Half of 0.4 s is half a turn, about 180, with 30 degrees of room either way. A second
        // tween that saw itself as already at 360 would stay near 0 and fail.
        Assert.InRange(EulerMath.Normalize(o.Transform.LocalEulerAngles.X), 150f, 210f);
    }

    [Fact]
    public void Restart_loops_begin_each_cycle_at_the_start_and_yoyo_loops_come_back()
    {
        var (engine, host, o) = One();
        var y = engine.Scene.CreateObject("y");
        o.TweenScale(new Vector3(3, 3, 3), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        y.TweenScale(new Vector3(3, 3, 3), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.Advance(1.5);
        Assert.Equal(2f, o.Transform.LocalScale.X, 1); // halfway through the second cycle, from 1 again
        Assert.Equal(2f, y.Transform.LocalScale.X, 1); // halfway back down
        // At 1.5 s both loops read 2, so only this later look tells them apart: at 1.9 s the
        // restarting one is at 1 + 0.9 * 2 = 2.8 and the yoyo one at 3 - 0.9 * 2 = 1.2.
        host.Advance(0.4);
        Assert.InRange(o.Transform.LocalScale.X, 2.6f, 3f);
        Assert.InRange(y.Transform.LocalScale.X, 1f, 1.4f);
    }

    [Fact]
    public void Text_scramble_shows_the_revealed_prefix_midway_and_exactly_the_target_at_the_end()
    {
        var (engine, host, o) = One();
        var label = o.AddComponent<RichLabel>();
        label.TweenScramble("Challenge", 1f);
        host.Advance(0.5);
        // The label has its full nine characters from the start of the reveal; the first four must
        // be right by half time, and the rest must come from the scramble set.
        Assert.Equal(9, label.Text.Length);
        Assert.StartsWith("Chal", label.Text);
        Assert.All(label.Text[4..], c => Assert.Contains(c, ScrambleTween.ScrambleCharacters));
        host.Advance(0.6);
        Assert.Equal("Challenge", label.Text);
    }

    [Fact]
    public void A_tween_dies_with_its_object_and_one_on_a_destroyed_object_is_logged()
    {
        var (engine, host, o) = One();
        var t = o.TweenScale(new Vector3(5, 5, 5), 1f);
        engine.Scene.Destroy(o);
        host.Step(2);
        Assert.False(t.IsAlive);
        // The engine here is strict, yet tweening a destroyed object does not throw: the caller
        // gets a tween that is already killed, and the error goes to the log.
        var late = o.TweenScale(Vector3.Zero, 1f);
        Assert.True(late.IsKilled);
        Assert.Contains(((MemoryLog)engine.Log).Entries, e => e.Level == LogLevel.Error && e.Message.Contains("destroyed"));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0f, 0f)]
    public void Eases_are_pure_functions_of_t(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// With the usual back formula, t = 0.7 gives 1 - 2.70158 * 0.027 + 1.70158 * 0.09, about 1.08.
    /// </summary>
    [Fact]
    public void Out_back_overshoots_before_settling() =>
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);

    // 1.70158 is the overshoot that carries a back ease ten per cent past its target, and 1.525 times it does the
    // same for each half of the in-out form: the peaks pin the constant where the end points cannot.
    [Theory]
    [InlineData(Ease.OutBack, 1.1000f, 0f)]
    [InlineData(Ease.InOutBack, 1.1002f, -0.1002f)]
    public void Back_eases_swing_a_tenth_past_their_ends(Ease ease, float peak, float trough)
    {
        // Samples 0 to 1 with both ends included, in steps of 0.0001, fine enough for three
        // decimals. The trough of 0 for OutBack shows that it never dips below its start.
        var values = Enumerable.Range(0, 10001).Select(i => Easing.Evaluate(ease, i / 10000f)).ToList();
        Assert.Equal(peak, values.Max(), 3);
        Assert.Equal(trough, values.Min(), 3);
    }
}
