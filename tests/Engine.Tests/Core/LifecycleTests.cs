/*
 * Pins down the order in which objects, behaviours, systems and routines get their hooks, and what
 * happens when they are disabled, destroyed or created along the way. Probe components write their
 * hooks to the static Journal; a test sets up a scene, often clears the journal, steps the harness
 * and compares the entries. Journal.OnHook lets a test act from inside a hook, just after the
 * entry for that hook was written. Because the journal is shared static state, it is reset both
 * before and after each test.
 */
using Engine.Core;
using Engine.Harness;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public LifecycleTests() => Journal.Reset();

    public void Dispose()
    {
        Journal.Reset();
        _h.Dispose();
    }

    /// <summary>
    /// Two nested objects with one Probe each, the smallest tree in which the order of parent and
    /// child shows in the journal.
    /// </summary>
    private static Template Family() => Templates.FromJson("Family", """
        { "name": "Parent", "components": [{ "$type": "Probe" }],
          "children": [{ "name": "Child", "components": [{ "$type": "Probe" }] }] }
        """);

    [Fact]
    public void Ticks_held_by_an_owner_stop_until_released_even_across_a_disable_while_the_late_tick_goes_on()
    {
        var o = new SceneObject("Member");
        Probe probe = o.AddComponent<Probe>();
        // One full frame runs before the hold is set, so init, enable and start are already over
        // and cannot mix with the entries compared below.
        _h.Step();
        probe.TicksHeldByOwner = true;
        Journal.Entries.Clear();

        _h.Step();
        // Switching off and on must not lift the hold: the step after it adds only Member:late,
        // and physics and tick return once the flag is cleared.
        probe.Enabled = false;
        probe.Enabled = true;
        _h.Step();
        probe.TicksHeldByOwner = false;
        _h.Step();

        Assert.Equal(new[] { "Member:late", "Member:disable", "Member:enable", "Member:late", "Member:physics", "Member:tick", "Member:late" },
            Journal.Of("Member"));
    }

    [Fact]
    public void A_frame_runs_every_pass_in_order_parent_before_child()
    {
        // Asking the world for the system is enough to make it take part in frames; nothing else
        // here registers it.
        _h.World.GetSystem<FrameSpy>();
        Family().Instantiate();
        Assert.Equal(new[] { "Parent:init", "Parent:enable", "Child:init", "Child:enable" }, Journal.Entries);

        Journal.Entries.Clear();
        _h.Step();
        Assert.Equal(new[]
        {
            "system:begin",
            "Parent:start", "Child:start",
            "Parent:physics", "Child:physics", "system:afterPhysicsTicks", "system:physicsStep",
            "Parent:tick", "Child:tick",
            "system:afterRoutines",
            "Parent:late", "Child:late",
            "system:draw", "system:endFrame",
        }, Journal.Entries);
    }

    [Fact]
    public void Routines_run_after_ticks_end_of_frame_after_drawing_and_destruction_last()
    {
        _h.World.GetSystem<FrameSpy>();
        var o = new SceneObject("A");
        o.AddComponent<Probe>();
        Idle host = o.AddComponent<Idle>();
        host.StartRoutine(Steps());
        // Destroy in the tick hook only marks the object, so its late tick and its end-of-frame
        // routine still run in this frame, ahead of disable and destroy.
        Journal.OnHook = (p, hook) =>
        {
            if (hook == "tick")
                EngineObject.Destroy(p.SceneObject);
        };
        _h.Step();

        // Entries before the tick (init, enable, start, physics) are covered by other tests and
        // are skipped.
        string[] tail = Journal.Entries.SkipWhile(e => e != "A:tick").ToArray();
        Assert.Equal(new[]
        {
            "A:tick", "routine:next frame", "system:afterRoutines", "A:late", "system:draw",
            "routine:end of frame", "system:endFrame", "A:disable", "A:destroy",
        }, tail);
        Assert.True(o.IsDestroyed);

        // The first yield resumes between the ticks and the afterRoutines pass, the second after
        // drawing but before endFrame, so the two entries mark both places where routines run.
        static System.Collections.IEnumerator Steps()
        {
            yield return null;
            Journal.Add("routine:next frame");
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("routine:end of frame");
        }
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_on_the_next_frame_before_its_first_tick()
    {
        // Entries now end in the frame number, as in Late:init@1, which lets the test tell hooks
        // of the same kind in different frames apart.
        Journal.WithFrames = true;
        var spawner = new SceneObject("Spawner").AddComponent<Probe>();
        Journal.OnHook = (p, hook) =>
        {
            // The first step is frame 1. Late is created during its tick pass, so init and enable
            // run at once in frame 1, but it gets no late tick there; start and all ticks wait for
            // frame 2.
            if (p == spawner && hook == "tick" && Time.FrameCount == 1)
                new SceneObject("Late").AddComponent<Probe>();
        };
        _h.Step(2);
        Assert.Equal(new[] { "Late:init@1", "Late:enable@1", "Late:start@2", "Late:physics@2", "Late:tick@2", "Late:late@2" },
            Journal.Of("Late"));
        // Index 2 follows the init and enable entries. The spawner existed before the first step,
        // so it starts in frame 1.
        Assert.Equal("Spawner:start@1", Journal.Of("Spawner")[2]);
    }

    /// <summary>
    /// Frame time multiplied by the time scale is saved up and spent in whole fixed steps. Three
    /// frames of 1/120 s make 0.025 s, which pays for one step of 1/60 s. Two frames of 0.05 s at a
    /// step of 0.02 s give two steps with 0.01 s left over, then three. In the last case 1/180 s at
    /// triple speed is 1/60 s, the one step after the capped 20.
    /// </summary>
    public static TheoryData<float, float, float[], int> PhysicsCases => new()
    {
        // fixed step, time scale, frame lengths, physics steps in all
        { 1f / 60f, 1f, new[] { 1f / 60f }, 1 },
        { 1f / 60f, 1f, new[] { 1f / 30f }, 2 },
        { 1f / 60f, 1f, new[] { 1f / 120f, 1f / 120f, 1f / 120f }, 1 },
        { 0.02f, 1f, new[] { 0.05f, 0.05f }, 5 },
        { 1f / 60f, 0.5f, new[] { 1f / 60f, 1f / 60f }, 1 },
        { 1f / 60f, 0f, new[] { 1f / 60f, 1f / 60f, 1f }, 0 },
        // a long frame is cut to the largest frame (1/3 s): 20 steps, not 60
        { 1f / 60f, 1f, new[] { 1f }, 20 },
        // fast time is capped per frame and the backlog dropped: the next short frame runs one step
        { 1f / 60f, 3f, new[] { 1f / 3f, 1f / 180f }, 21 },
    };

    [Theory]
    [MemberData(nameof(PhysicsCases))]
    public void Physics_steps_follow_the_accumulator(float fixedStep, float timeScale, float[] frames, int steps)
    {
        _h.World.Clock.FixedDeltaTime = fixedStep;
        _h.World.Clock.TimeScale = timeScale;
        // No case uses a step of -1, so the last comparison can pass only if a physics hook has
        // set this.
        float seenDelta = -1f;
        var p = new SceneObject("P").AddComponent<Probe>();
        Journal.OnHook = (_, hook) =>
        {
            // During a physics tick Time.DeltaTime holds the fixed step, whatever the frame length
            // or the time scale.
            if (hook == "physics")
                seenDelta = Time.DeltaTime;
        };
        // Frames are run on the world directly because each case sets its own frame lengths.
        foreach (float f in frames)
            _h.World.RunFrame(f);
        Assert.Equal(steps, _h.World.PhysicsStepCount);
        // The hooks received must match the world's own counter, so a step that was counted but
        // never reached the behaviour would show up.
        Assert.Equal(steps, Journal.Of("P").Count(e => e == "P:physics"));
        if (steps > 0)
            Assert.Equal(fixedStep, seenDelta);
    }

    [Fact]
    public void The_fixed_step_comes_from_the_project_settings()
    {
        using var assets = new TempAssets().Write("Resources/ProjectSettings.json", """{ "FixedTimestep": 0.02 }""");
        using var h = new Harness.Harness(assets.Root);
        Assert.Equal(0.02f, h.World.Clock.FixedDeltaTime);
        // A harness without the temporary settings uses 1/60 s, compared to six decimals, so the
        // 0.02 does not carry over.
        using var defaults = new Harness.Harness();
        Assert.Equal(1f / 60f, defaults.World.Clock.FixedDeltaTime, 6);
    }

    [Fact]
    public void Destroying_waits_for_the_end_of_the_frame_and_runs_disable_then_destroy_for_the_subtree()
    {
        SceneObject parent = Family().Instantiate();
        Probe child = parent.Transform.Find("Child")!.SceneObject.GetComponent<Probe>()!;
        _h.Step();
        Journal.Entries.Clear();

        EngineObject.Destroy(parent);
        // Until the frame ends the object still exists and is only flagged; no hook has run yet.
        Assert.True(EngineObject.Exists(parent));
        Assert.True(parent.IsDestroying);
        Assert.Empty(Journal.Entries);

        _h.Step();
        Assert.False(EngineObject.Exists(parent));
        Assert.True(child.IsDestroyed);
        // Disable runs from the parent down and destroy from the children up, so a child is gone
        // before its parent. The filter leaves out the other hooks of that frame.
        Assert.Equal(new[] { "Parent:disable", "Child:disable", "Child:destroy", "Parent:destroy" },
            Journal.Entries.Where(e => e.EndsWith("disable") || e.EndsWith("destroy")));
        Assert.Empty(_h.World.ActiveScene.RootObjects);

        Journal.Entries.Clear();
        _h.Step();
        Assert.Empty(Journal.Entries);
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object_and_its_other_components()
    {
        var o = new SceneObject("O");
        Probe probe = o.AddComponent<Probe>();
        Idle idle = o.AddComponent<Idle>();
        EngineObject.Destroy(probe);
        // The component can still be found until the frame ends. It was marked before its first
        // frame, yet it still gets start and all its ticks before disable and destroy.
        Assert.Same(probe, o.GetComponent<Probe>());
        _h.Step();
        Assert.Null(o.GetComponent<Probe>());
        Assert.Same(idle, o.GetComponent<Idle>());
        Assert.True(EngineObject.Exists(o));
        Assert.Equal(new[] { "O:init", "O:enable", "O:start", "O:physics", "O:tick", "O:late", "O:disable", "O:destroy" }, Journal.Entries);
    }

    [Fact]
    public void Deactivating_disables_parent_then_children_and_reactivating_enables_without_init_or_start()
    {
        SceneObject parent = Family().Instantiate();
        _h.Step();
        Journal.Entries.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "Parent:disable", "Child:disable" }, Journal.Entries);
        // Only the child's state in the hierarchy changes. Its own ActiveSelf flag stays set,
        // which is why it comes back when the parent is switched on again.
        Assert.False(parent.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        Assert.True(parent.Transform.GetChild(0).SceneObject.ActiveSelf);
        _h.Step();
        // Still just the two disable entries: a frame sends nothing to inactive objects.
        Assert.Equal(2, Journal.Entries.Count);

        Journal.Entries.Clear();
        parent.SetActive(true);
        _h.Step();
        Assert.Equal(new[] { "Parent:enable", "Child:enable", "Parent:physics", "Child:physics", "Parent:tick", "Child:tick", "Parent:late", "Child:late" },
            Journal.Entries);
    }

    [Fact]
    public void Init_waits_until_an_object_created_inactive_is_first_active()
    {
        Template t = Templates.FromJson("Sleeper", """
            { "name": "Parent", "active": false, "components": [{ "$type": "Probe" }],
              "children": [{ "name": "Child", "components": [{ "$type": "Probe" }] }] }
            """);
        SceneObject parent = t.Instantiate();
        var added = new SceneObject("Added");
        // The object is switched off before the Probe is added, because adding one to an active
        // object runs init and enable at once.
        added.SetActive(false);
        added.AddComponent<Probe>();
        _h.Step(3);
        Assert.Empty(Journal.Entries);

        Journal.WithFrames = true;
        parent.SetActive(true);
        added.SetActive(true);
        _h.Step();
        Assert.Equal(new[] { "Parent:init@3", "Parent:enable@3", "Child:init@3", "Child:enable@3", "Added:init@3", "Added:enable@3", "Parent:start@4", "Child:start@4", "Added:start@4" },
            Journal.Entries.Where(e => !e.Contains("tick") && !e.Contains("physics") && !e.Contains("late")));
    }

    [Fact]
    public void A_disabled_behaviour_is_initialised_but_neither_enabled_nor_started_until_switched_on()
    {
        var o = new SceneObject("O");
        o.SetActive(false);
        Probe p = o.AddComponent<Probe>();
        // The object is inactive while the Probe is added and disabled; otherwise enable would
        // already have run inside AddComponent.
        p.Enabled = false;
        o.SetActive(true);
        _h.Step(2);
        // Activating the object runs init even for a disabled behaviour, but two frames bring
        // neither enable nor start.
        Assert.Equal(new[] { "O:init" }, Journal.Entries);
        Assert.False(p.IsActiveAndEnabled);

        p.Enabled = true;
        _h.Step();
        Assert.Equal(new[] { "O:init", "O:enable", "O:start", "O:physics", "O:tick", "O:late" }, Journal.Entries);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        new SceneObject("Bad").AddComponent<Probe>();
        new SceneObject("Good").AddComponent<Probe>();
        // The tick of Bad throws in both steps, yet Good must reach its late tick twice: an
        // exception ends only the hook that threw it.
        Journal.OnHook = (p, hook) =>
        {
            if (p.Name == "Bad" && hook == "tick")
                throw new InvalidOperationException("tick failed");
        };
        _h.Step(2);
        Assert.Equal(2, Journal.Of("Good").Count(e => e == "Good:late"));
        Assert.True(_h.LogLines.Contains("tick failed", LogLevel.Error));
    }

    [Fact]
    public void A_component_destroyed_at_once_by_its_init_hook_does_not_keep_the_next_one_from_starting()
    {
        Journal.OnHook = (p, hook) =>
        {
            // Value is already filled from the template when init runs, so the hook can tell the
            // two probes apart.
            if (hook == "init" && p.Value == 1)
                EngineObject.DestroyImmediate(p);
        };
        SceneObject o = Templates.FromJson("Quitter", """
            { "name": "O", "components": [{ "$type": "Probe", "Value": 1 }, { "$type": "Probe", "Value": 2 }] }
            """).Instantiate();
        Probe second = Assert.Single(o.GetComponents<Probe>());
        Assert.Equal(2, second.Value);
        Assert.True(second.IsActiveAndEnabled);
        // The first probe goes from init straight to destroy, with no disable between them,
        // because it was never enabled.
        Assert.Equal(new[] { "O:init", "O:destroy", "O:init", "O:enable" }, Journal.Entries);
    }

    [Fact]
    public void A_clone_made_under_an_inactive_parent_waits_for_the_parent_to_be_activated()
    {
        var parent = new SceneObject("Holder");
        parent.SetActive(false);
        SceneObject clone = Family().Instantiate(parent.Transform);
        Assert.False(clone.ActiveInHierarchy);
        Assert.True(clone.ActiveSelf);
        _h.Step();
        Assert.Empty(Journal.Entries);
        // Activating the holder runs the waiting init and enable hooks inside this call, with no
        // step needed.
        parent.SetActive(true);
        Assert.Equal(new[] { "Parent:init", "Parent:enable", "Child:init", "Child:enable" }, Journal.Entries);
    }

    /// <summary>
    /// Two siblings with a Probe each under a parent without one, so a hook can change the child
    /// list while it is being worked through.
    /// </summary>
    private static SceneObject Brood() => Templates.FromJson("Brood", """
        { "name": "Parent", "children": [
            { "name": "A", "components": [{ "$type": "Probe" }] },
            { "name": "B", "components": [{ "$type": "Probe" }] } ] }
        """).Instantiate();

    [Fact]
    public void A_child_that_leaves_in_its_disable_hook_does_not_keep_its_sibling_active()
    {
        SceneObject parent = Brood();
        // When A leaves, B moves from index 1 to index 0. A walk by index over the live list would
        // then pass over B and leave it active.
        Journal.OnHook = (p, hook) =>
        {
            if (p.Name == "A" && hook == "disable")
                p.Transform.SetParent(null); // taken back by a pool
        };
        parent.SetActive(false);
        // The world finds inactive objects by name too, so B is found although it is switched off.
        SceneObject b = _h.World.Find("B")!;
        Assert.False(b.ActiveInHierarchy);
        Assert.Contains("B:disable", Journal.Entries);
    }

    [Fact]
    public void Destroying_survives_disable_hooks_that_move_children_and_add_components()
    {
        SceneObject parent = Brood();
        // While the tree is being taken down, A moves itself to the top level and B gains a
        // component in its own disable hook.
        Journal.OnHook = (p, hook) =>
        {
            if (hook != "disable")
                return;
            if (p.Name == "A")
                p.Transform.SetParent(null);
            else
                p.SceneObject.AddComponent<Idle>();
        };
        EngineObject.Destroy(parent);
        _h.Step();
        Assert.True(parent.IsDestroyed);
        // A had left the tree before its destruction came, so it lives on, while B was still under
        // the parent and goes with it.
        Assert.True(_h.World.Find("A") is { IsDestroyed: false });
        Assert.Contains("B:destroy", Journal.Entries);
        Assert.Empty(_h.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_pause_hook_reaches_active_enabled_behaviours_only()
    {
        new SceneObject("On").AddComponent<Probe>();
        var off = new SceneObject("Off");
        off.AddComponent<Probe>();
        off.SetActive(false);
        new SceneObject("Disabled").AddComponent<Probe>().Enabled = false;
        // The set-up has already written init, enable and disable entries, which must not count
        // here. Off has an enabled behaviour on an inactive object, Disabled the reverse, and
        // neither may hear the pause.
        Journal.Entries.Clear();
        _h.World.SendApplicationPause(true);
        _h.World.SendApplicationPause(false);
        Assert.Equal(new[] { "On:pause", "On:resume" }, Journal.Entries);
    }

    [Fact]
    public void Ending_the_world_disables_and_destroys_its_objects()
    {
        SceneObject parent = Family().Instantiate();
        SceneObject child = parent.Transform.GetChild(0).SceneObject;
        // Kept has no Probe and adds nothing to the journal, so only the Exists check below shows
        // that ending the world also destroys objects kept across scenes.
        var kept = new SceneObject("Kept");
        kept.KeepAcrossScenes();
        Journal.Entries.Clear();

        _h.World.Dispose();

        Assert.Equal(new[] { "Parent:disable", "Child:disable", "Child:destroy", "Parent:destroy" }, Journal.Entries);
        Assert.False(EngineObject.Exists(parent));
        Assert.False(EngineObject.Exists(child));
        Assert.False(EngineObject.Exists(kept));
    }

    [Theory]
    [InlineData("begin")]
    [InlineData("afterPhysicsTicks")]
    [InlineData("physicsStep")]
    [InlineData("afterRoutines")]
    [InlineData("draw")]
    [InlineData("endFrame")]
    public void A_system_created_inside_a_pass_joins_from_the_next_pass_on(string pass)
    {
        SystemStarter.Pass = pass;
        _h.World.GetSystem<SystemStarter>();

        // In the first step the new system joins part-way, so what it receives depends on the
        // pass. Those entries are dropped, and the second step must show every pass exactly once.
        _h.Step();
        Journal.Entries.Clear();
        _h.Step();

        Assert.Equal(new[]
        {
            "system:begin", "system:afterPhysicsTicks", "system:physicsStep",
            "system:afterRoutines", "system:draw", "system:endFrame",
        }, Journal.Entries);
    }

    [Fact]
    public void An_object_switched_back_on_by_a_disable_hook_keeps_every_component_running()
    {
        var o = new SceneObject("A");
        o.AddComponent<Probe>();
        o.AddComponent<Probe>();
        _h.Step();
        bool once = false;
        // The hook switches the object back on while SetActive(false) is still at work on its two
        // probes. The flag keeps this to a single time, so later disable hooks do nothing more.
        Journal.OnHook = (p, hook) =>
        {
            if (hook == "disable" && !once)
            {
                once = true;
                p.SceneObject.SetActive(true);
            }
        };
        o.SetActive(false);
        Journal.Entries.Clear();
        _h.Step();

        Assert.True(o.ActiveInHierarchy);
        // Two ticks in one frame, one for each Probe; a count of 1 would mean that one of them was
        // left switched off.
        Assert.Equal(2, Journal.Entries.Count(e => e == "A:tick"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_behaviour_switched_off_and_on_during_the_tick_pass_ticks_once_that_frame(bool tickedBefore)
    {
        var o = new SceneObject("A");
        // The toggler is added between the two tickers, so that one target has had its tick when
        // the toggling happens and the other is still waiting for it.
        Ticker early = o.AddComponent<Ticker>();
        Toggler toggler = o.AddComponent<Toggler>();
        Ticker late = o.AddComponent<Ticker>();
        _h.Step();
        // The target is set only after a full frame, so that frame passes without toggling and
        // gives the count to compare with.
        toggler.Target = tickedBefore ? early : late;
        int before = toggler.Target == early ? early.Ticks : late.Ticks;

        _h.Step();

        Assert.Equal(before + 3, ((Ticker)toggler.Target).Ticks); // one physics, one frame and one late tick
    }
}
