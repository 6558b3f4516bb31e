/*
 * Checks when routines resume, counted in frames of 1/60 s, and what holds them back: a time scale
 * of zero or a deactivated object. Most tests step once, start the probe's Waits routine, and
 * count its marks as the host moves on; the first mark is made inside StartRoutine itself.
 * InFrameStarter covers a routine started from within a frame, and the probe's private method
 * covers calls made by name.
 */
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

public class RoutineTests
{
    /// <summary>
    /// The build callback has run once Create returns, so the probe is there, but no frame has; the
    /// tests step once before they use it.
    /// </summary>
    private static (Engine, HeadlessHost, RoutineProbe) Probe()
    {
        RoutineProbe? probe = null;
        var (engine, host) = TestScenes.Create(s => probe = s.CreateObject("p").AddComponent(new RoutineProbe()));
        return (engine, host, probe!);
    }

    [Fact]
    public void A_wait_resumes_after_its_game_time_and_null_waits_one_frame()
    {
        var (_, host, probe) = Probe();
        host.Step();
        probe.StartRoutine(probe.Waits());
        Assert.Single(probe.Marks);
        // 59 frames fall just short of the one second wait, and the next one completes it.
        host.Step(59);
        Assert.Single(probe.Marks);
        host.Step();
        Assert.Equal(2, probe.Marks.Count);
        Assert.Equal(1.0, probe.Marks[1] - probe.Marks[0], 3);
        host.Step();
        Assert.Equal(3, probe.Marks.Count);
    }

    /// <summary>Starts its routine from its own frame step, as the game's components do, and notes each frame it runs in.</summary>
    private sealed class InFrameStarter : Component
    {
        public readonly List<long> Frames = new();
        public bool Started;

        protected override void Update()
        {
            if (Started) return;
            Started = true;
            StartRoutine(Body());
        }

        private System.Collections.IEnumerator Body()
        {
            Frames.Add(Engine.Time.FrameCount);
            yield return null;
            Frames.Add(Engine.Time.FrameCount);
            // A wait of no time still costs a frame, just as null does.
            yield return new WaitForSeconds(0f);
            Frames.Add(Engine.Time.FrameCount);
        }
    }

    [Fact]
    public void A_routine_started_within_a_frame_resumes_no_earlier_than_the_next_frame_after_each_wait()
    {
        InFrameStarter? starter = null;
        var (engine, host) = TestScenes.Create(s => starter = s.CreateObject("s").AddComponent(new InFrameStarter()));
        host.Step();
        Assert.True(starter!.Started);
        long first = starter.Frames[0];
        // The frame that started it passes its routines' step with the routine already waiting.
        Assert.Single(starter.Frames);
        host.Step(2);
        Assert.Equal([first, first + 1, first + 2], starter.Frames);
    }

    [Fact]
    public void Time_scale_zero_stops_waits_delayed_calls_and_fixed_steps()
    {
        var (engine, host, probe) = Probe();
        host.Step();
        probe.StartRoutine(probe.Waits());
        probe.Invoke("Hidden", 0.5f);
        engine.Time.TimeScale = 0f;
        // Five seconds pass for the host and none for the game, so neither the one second wait nor
        // the half second call comes due.
        host.Advance(5);
        Assert.Single(probe.Marks);
        Assert.Equal(0, probe.PrivateCalls);
        engine.Time.TimeScale = 1f;
        // The extra hundredth reaches the frame after the wait ends, which the null yield needs
        // for the third mark.
        host.Advance(1.01);
        Assert.Equal(3, probe.Marks.Count);
        Assert.Equal(1, probe.PrivateCalls);
    }

    [Fact]
    public void Named_messages_reach_private_methods_and_a_missing_answer_fails_loudly()
    {
        var (engine, host, probe) = Probe();
        host.Step();
        probe.SceneObject.SendMessage("Hidden");
        Assert.Equal(1, probe.PrivateCalls);
        // The engine is strict by default here, so the missing name throws, and the error must be
        // in the log as well.
        Assert.Throws<MissingMethodException>(() => probe.SceneObject.SendMessage("NoSuchMethod"));
        Assert.Contains(((MemoryLog)engine.Log).Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        var (_, host, probe) = Probe();
        host.Step();
        var r = probe.StartRoutine(probe.Waits());
        probe.SceneObject.SetActive(false);
        // Done at once, with no frame in between.
        Assert.True(r.IsDone);
        probe.SceneObject.SetActive(true);
        // Longer than the one second wait: activating the object again does not revive the
        // routine.
        host.Advance(2);
        Assert.Single(probe.Marks);
    }
}
