/*
 * Tests here build a tiny scene or a bare engine, drive it through the headless host or by calling
 * the engine's frame directly, and compare what was recorded with exact values. Probe components
 * do the recording: one keeps a list of names in the order they ran, another counts clicks. The
 * scene-building callbacks fill in the probe and pad variables, so those are null until the scene
 * has been built.
 */
using System.Collections;
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

/// <summary>
/// The rules of the runtime itself, pinned here and not only through the game: what one frame runs in which order,
/// how long a stalled frame counts, how far a finger may slide and still tap, how much of a scramble is revealed.
/// </summary>
public class FrameOrderTests
{
    private sealed class OrderProbe : Component
    {
        public readonly List<string> Seen = new();

        protected override void Update() => Seen.Add("update");

        /// <summary>
        /// Yields before it records, so starting the routine adds nothing to the list; its name
        /// appears once for each later resumption.
        /// </summary>
        public IEnumerator Named(string name)
        {
            while (true)
            {
                yield return null;
                Seen.Add(name);
            }
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by its name.")]
        private void Later() => Seen.Add("call");
    }

    [Fact]
    public void A_frame_runs_frame_steps_then_routines_in_their_start_order_then_due_calls_then_tweens()
    {
        OrderProbe? probe = null;
        var (_, host) = TestScenes.Create(s => probe = s.CreateObject("p").AddComponent(new OrderProbe()));
        host.Step();
        // Routines resume in the order they were started; calls made due this frame run after them.
        probe!.StartRoutine(probe.Named("first"));
        probe.StartRoutine(probe.Named("second"));
        probe.Invoke("Later", 0f);
        // The setter discards its value because only the completion matters, and that has to fall
        // within the next step for the expected list to match.
        probe.SceneObject.TweenFloat(() => 0f, _ => { }, 1f, 0f).OnComplete(() => probe.Seen.Add("tween"));
        // Drops what the first step recorded, so the list compared below covers a single frame.
        probe.Seen.Clear();

        host.Step();

        Assert.Equal(["update", "first", "second", "call", "tween"], probe.Seen);
    }

    /// <summary>
    /// Infinity counts as zero, like NaN and negative time; it is not cut to a third of a second as
    /// 1.0 is.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1.0 / 3)]
    [InlineData(0.3, 0.3)]
    [InlineData(-0.5, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, 0)]
    public void A_frame_counts_its_real_time_up_to_a_third_of_a_second(double elapsed, double counted)
    {
        var (engine, _) = TestScenes.Create(_ => { });
        // Half speed tells the two clocks apart: an elapsed 1.0 gives 1/3 unscaled but 1/6 scaled.
        engine.Time.TimeScale = 0.5f;

        engine.Frame(elapsed);

        Assert.Equal(counted, engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(counted * 0.5, engine.Time.DeltaTime, 5);
        Assert.Equal(counted, engine.Time.UnscaledTime, 5);
    }

    private sealed class TapProbe : Component, IPointerClickHandler
    {
        public int Taps;
        public void OnPointerClick(PointerEvent e) => Taps++;
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(23f, 23f, true)]
    [InlineData(25f, 25f, false)]
    [InlineData(40f, 0f, false)] // slid beyond the slop and back: a drag, not a tap
    public void A_release_within_24_pixels_of_the_press_on_the_same_object_is_a_tap(float farthest, float release, bool tap)
    {
        TapProbe? probe = null;
        SceneObject? pad = null;
        var (_, host) = TestScenes.Create(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            pad = s.CreateObject("pad", canvas);
            // Large beside the longest slide of 40, so a refused tap comes from the distance moved
            // and not from leaving the pad.
            pad.Size = new Vector2(600, 600);
            pad.AddComponent<ImageWidget>();
            probe = pad.AddComponent(new TapProbe());
        });
        host.Step();
        var at = host.ScreenPointOf(pad!);

        host.PressAt(at);
        host.DragTo(at + new Vector2(farthest, 0));
        host.ReleaseAt(at + new Vector2(release, 0));

        Assert.Equal(tap ? 1 : 0, probe!.Taps);
    }

    [Fact]
    public void A_scramble_reveals_the_floor_of_its_progress_times_the_length()
    {
        // Dashes are not among the scramble's characters, so the revealed prefix is exactly the run of dashes.
        RichLabel? label = null;
        var (_, host) = TestScenes.Create(s => label = s.CreateObject("l").AddComponent<RichLabel>());
        host.Step();
        var scrambled = label!;
        scrambled.TweenScramble(new string('-', 10), 1f);

        host.Advance(0.37); // 3.7 characters' worth: three shown, not four

        Assert.Equal(3, scrambled.Text.TakeWhile(c => c == '-').Count());
        // The seven places not yet revealed hold scramble characters, so the text has its full
        // length from the start of the reveal.
        Assert.Equal(10, scrambled.Text.Length);
    }

    [Fact]
    public void The_scramble_draws_from_the_upper_and_lower_case_letters_and_the_digits()
    {
        // Filters the 128 ASCII codes down to 62 letters and digits. Both sides are sorted, so the
        // order of the set is free, but a missing, extra or repeated character fails.
        var expected = string.Concat(Enumerable.Range(0, 128).Select(c => (char)c).Where(char.IsAsciiLetterOrDigit).Order());
        Assert.Equal(expected, string.Concat(ScrambleTween.ScrambleCharacters.Order()));
    }

    [Fact]
    public void The_canvas_is_the_size_the_host_makes_the_engine_with()
    {
        var engine = new Engine(new Vector2(400, 800), new MemoryLog(), new SeededRandom(1), strict: true);
        TapProbe? probe = null;
        SceneObject? pad = null;
        engine.RegisterScene("main", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            pad = s.CreateObject("pad", canvas);
            pad.Size = new Vector2(100, 100);
            pad.AddComponent<ImageWidget>();
            probe = pad.AddComponent(new TapProbe());
        });
        var host = new HeadlessHost(engine);
        host.Step();

        // The pad is given no position and sits at the canvas centre, half of 400 by 800.
        Assert.Equal(new Vector2(200, 400), host.ScreenPointOf(pad!));
        // Taps a literal point, not the one the host computed, so hit testing must agree with the
        // canvas size by itself.
        host.TapAt(new Vector2(200, 400));
        Assert.Equal(1, probe!.Taps);
        // 400 pixels across 4 world units makes 100 pixels a unit, with the world's origin at the
        // screen's centre.
        Assert.Equal(4f, engine.Camera.WorldWidth, 4);
        Assert.Equal(new Vector2(200, 400), engine.Camera.WorldToScreen(Vector3.Zero));
    }
}
