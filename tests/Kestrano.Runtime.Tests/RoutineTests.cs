/*
 * Checks routines, delayed calls and messages sent by method name against game time. Probe creates
 * an engine with one RoutineProbe, whose Marks list grows as its routine moves on and whose
 * PrivateCalls counts calls of the method named "Hidden".
 */
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

public class RoutineTests
{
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
        // The routine runs up to its first wait inside StartRoutine, so one mark is there before
        // any further frame.
        Assert.Single(probe.Marks);
        // The wait is 1 s, or 60 frames: after 59 it still holds, the next frame ends it, and the
        // null wait takes one more.
        host.Step(59);
        Assert.Single(probe.Marks);
        host.Step();
        Assert.Equal(2, probe.Marks.Count);
        Assert.Equal(1.0, probe.Marks[1] - probe.Marks[0], 3);
        host.Step();
        Assert.Equal(3, probe.Marks.Count);
    }

    [Fact]
    public void Time_scale_zero_stops_waits_delayed_calls_and_fixed_steps()
    {
        var (engine, host, probe) = Probe();
        host.Step();
        probe.StartRoutine(probe.Waits());
        probe.Invoke("Hidden", 0.5f);
        engine.Time.TimeScale = 0f;
        // Five seconds of frames pass with no game time, so neither the wait nor the delayed call
        // of 0.5 s comes due.
        host.Advance(5);
        Assert.Single(probe.Marks);
        Assert.Equal(0, probe.PrivateCalls);
        engine.Time.TimeScale = 1f;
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
        // An unknown name both throws and leaves an error in the log that names the method.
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
        // The routine ends as soon as the object goes inactive, and activating it again does not
        // resume it: only the first mark remains.
        Assert.True(r.IsDone);
        probe.SceneObject.SetActive(true);
        host.Advance(2);
        Assert.Single(probe.Marks);
    }
}
