/*
 * Pins down when components get their awake, start, update, fixed and destroy calls, and which
 * engine runs when one hosts another. Recorder components append entries such as "a.start@1", a
 * tag, a call and a frame number, to one static list. Tests using it clear it first and compare
 * the sequence after stepping the host. The classes share one xUnit collection because tests in a
 * collection do not run in parallel, which would mix their entries.
 */
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

[Collection("static-recorder")]
public class LifecycleTests
{
    [Fact]
    public void Start_runs_before_the_first_frame_step_and_fixed_steps_before_frame_steps()
    {
        Recorder.Events.Clear();
        var (_, host) = TestScenes.Create(s => s.CreateObject("a").AddComponent(new Recorder { Tag = "a" }));
        // Awake runs while the scene is being built, before any frame, hence frame 0.
        Assert.Equal(new[] { "a.awake@0" }, Recorder.Events);
        host.Step(); // frame 1: 1/60 s, no fixed step yet (0.0167 < 0.02)
        host.Step(); // frame 2: one fixed step
        Assert.Equal(new[] { "a.awake@0", "a.start@1", "a.update@1", "a.fixed@2", "a.update@2" }, Recorder.Events);
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_on_the_next_and_destruction_waits_for_the_end_of_the_frame()
    {
        Recorder.Events.Clear();
        SceneObject? spawned = null;
        var (engine, host) = TestScenes.Create(s => s.CreateObject("root"));
        host.Step();
        // Created between frames 1 and 2, so awake is noted at once as frame 1, while start waits
        // for frame 2.
        spawned = engine.Scene.CreateObject("b");
        spawned.AddComponent(new Recorder { Tag = "b" });
        host.Step();
        // Only marks the object: it can still be found, and it gets one more update in frame 3
        // before its destroy call at the end of that frame.
        engine.Scene.Destroy(spawned);
        Assert.False(spawned.IsGone);
        Assert.Same(spawned, engine.Scene.Find("b"));
        host.Step();
        Assert.True(spawned.IsGone);
        Assert.Null(engine.Scene.Find("b"));
        Assert.Equal(new[] { "b.awake@1", "b.start@2", "b.update@2", "b.update@3", "b.destroy@3" },
            Recorder.Events.Where(e => !e.Contains("fixed")));
    }

    [Fact]
    public void Inactive_objects_get_no_steps_until_activated_and_find_skips_them()
    {
        Recorder.Events.Clear();
        SceneObject? child = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            var parent = s.CreateObject("parent");
            parent.SetActive(false);
            child = s.CreateObject("child", parent);
            child.AddComponent(new Recorder { Tag = "c" });
        });
        host.Step(3);
        // Awake is held back too, because the child counts as inactive through its parent although
        // it was never switched off itself.
        Assert.Empty(Recorder.Events);
        Assert.Null(engine.Scene.Find("child"));
        Assert.NotNull(engine.Scene.FindAny("child"));
        engine.Scene.FindAny("parent")!.SetActive(true);
        // Activation calls awake at once, outside a step, so it carries the number of the last
        // finished frame, 3. Start follows in frame 4.
        Assert.Equal("c.awake@3", Recorder.Events.Single());
        host.Step();
        Assert.Contains("c.start@4", Recorder.Events);
        Assert.Same(child, engine.Scene.Find("child"));
    }
}

[Collection("static-recorder")]
public class InheritedStepTests
{
    private class CountingBase : Component
    {
        public int Updates, Fixed;
        protected override void Update() => Updates++;
        protected override void FixedUpdate() => Fixed++;
    }

    /// <summary>
    /// Declares no step methods of its own, so an engine that looked only at the concrete type for
    /// overrides would leave it out.
    /// </summary>
    private sealed class Derived : CountingBase;

    private sealed class Plain : Component;

    [Fact]
    public void A_component_whose_steps_come_from_its_base_class_gets_them_beside_components_without_steps()
    {
        Derived? derived = null;
        var (_, host) = TestScenes.Create(s =>
        {
            var o = s.CreateObject("o");
            o.AddComponent<Plain>();
            derived = o.AddComponent<Derived>();
        });
        host.Step(6); // six frames of 1/60 s hold five fixed steps of 0.02 s
        Assert.Equal((6, 5), (derived!.Updates, derived.Fixed));
    }
}

[Collection("static-recorder")]
public class GuestEngineTests
{

    [Fact]
    public void A_guest_engine_runs_and_takes_the_input_in_its_hosts_place_while_the_host_stands_still()
    {
        Recorder.Events.Clear();
        var (host, headless) = TestScenes.Create(s => s.CreateObject("h").AddComponent(new Recorder { Tag = "h" }));
        // The guest's own headless host is dropped, so from here on the guest can advance only
        // through its host engine.
        var (guest, _) = TestScenes.Create(s => s.CreateObject("g").AddComponent(new Recorder { Tag = "g" }));
        headless.Step(2);
        double hostTime = host.Time.Time;
        var hooks = new List<string>();
        // Both hooks note whether either engine is inside a frame. The expected False means they
        // run between frames, once before and once after each guest frame.
        host.BeforeGuestFrame = () => hooks.Add($"before in-frame:{host.InFrame || guest.InFrame}");
        host.AfterGuestFrame = () => hooks.Add($"after in-frame:{host.InFrame || guest.InFrame}");
        host.Guest = guest;
        Recorder.Events.Clear();

        headless.Step(2);
        Assert.Same(guest, host.Shown);
        Assert.Same(guest.Scene, headless.Scene);
        // Host time stands still although its headless host was stepped twice.
        Assert.Equal(hostTime, host.Time.Time);
        Assert.DoesNotContain(Recorder.Events, e => e.StartsWith("h.", StringComparison.Ordinal));
        // The guest counts its own frames: it had run none before, so two steps bring it to frame
        // 2.
        Assert.Contains("g.update@2", Recorder.Events);
        Assert.Equal(new[] { "before in-frame:False", "after in-frame:False", "before in-frame:False", "after in-frame:False" }, hooks);
        Assert.Throws<ArgumentException>(() => host.Guest = host);

        host.Guest = null;
        Recorder.Events.Clear();
        headless.Step();
        Assert.Same(host, host.Shown);
        // The host goes on from frame 2 to frame 3, without making up for the frames the guest
        // took.
        Assert.Equal(new[] { "h.update@3" }, Recorder.Events.Where(e => !e.Contains("fixed")));
    }
}
