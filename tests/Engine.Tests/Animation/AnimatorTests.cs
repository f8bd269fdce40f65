/*
 * Drives an animator by its public calls on the rig from FigureFixture, steps the harness, then
 * reads the outcome from the figure's pose, its bone transforms or the state info. Calls such as
 * Play show in the state info at once, while poses are read after a step. Times in the tests
 * follow from frames of 1/60 s and from the lengths of the states, so changing a clip's length or
 * a controller's thresholds can break them.
 */
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own harness and an
    /// empty log. The test that counts warnings depends on that.
    /// </summary>
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The arrays in a pose are indexed by bone number, hence the cast.
    /// </summary>
    private static readonly int LegLeft = (int)FigureBone.LegLeft;

    [Fact]
    public void Name_identifiers_are_stable_and_tell_the_names_apart()
    {
        Assert.Equal(Animator.StringToHash("Velocity"), Animator.StringToHash("Velocity"));
        string[] names = { "Motion", "Victory", "Defeat", "Velocity", "GroundDistance", "Idle", "Moving" };
        // Distinct drops a repeated hash, so the counts agree only if no two of these seven names
        // collide.
        Assert.Equal(names.Length, names.Select(Animator.StringToHash).Distinct().Count());
    }

    /// <summary>
    /// Below the first threshold and from the last one on, both indexes name the same clip and the
    /// weight is 0. Between them the weight says how far along the velocity lies: 0.33 is halfway
    /// from clip 0 to clip 1, so 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 0, 0f)]
    [InlineData(0f, 0, 0, 0f)]
    [InlineData(0.33f, 0, 1, 0.5f)]
    [InlineData(0.6667f, 1, 1, 0f)] // a crowd at top speed: the run alone
    [InlineData(0.67f, 1, 1, 0f)]
    [InlineData(2f, 1, 1, 0f)]
    public void The_blend_weighs_the_two_clips_around_the_velocity(float velocity, int lo, int hi, float w)
    {
        // Relies on the order of the states: the first one in the Character controller must hold a
        // blend, or the cast throws.
        var blend = (BlendMotion)AnimatorController.Load("Character")!.Layers[0].States[0].Motion!;
        Animator.BlendWeights(blend, velocity, out int l, out int h, out float weight);
        Assert.Equal((lo, hi), (l, h));
        Assert.Equal(w, weight, 3);
    }

    [Fact]
    public void At_rest_the_figure_breathes_and_at_top_speed_it_runs()
    {
        (Figure figure, Animator animator, _) = FigureFixture.Build();
        _h.Step();
        Assert.True(FigureFixture.Angle(figure.CurrentPose.Rotations[LegLeft], System.Numerics.Quaternion.Identity) < 0.01f);
        animator.SetFloat("Velocity", 0.67f);
        // A swinging leg passes through its middle position, so a single frame could miss the
        // swing. The flag remembers whether one of the 30 frames went beyond 30 degrees.
        bool legSwung = false;
        for (int i = 0; i < 30; i++)
        {
            _h.Step();
            legSwung |= FigureFixture.Angle(figure.CurrentPose.Rotations[LegLeft], System.Numerics.Quaternion.Identity) > 30f;
        }
        Assert.True(legSwung);
        Transform leg = figure.GetBone(FigureBone.LegLeft)!;
        // The pose must also have reached the bone's transform, not just been computed.
        Assert.Equal(figure.CurrentPose.Rotations[LegLeft], leg.LocalRotation);
    }

    [Fact]
    public void The_run_cycle_quickens_with_the_velocity()
    {
        (Figure slow, Animator a, _) = FigureFixture.Build();
        a.SetFloat("Velocity", 0.67f);
        (Figure fast, Animator b, _) = FigureFixture.Build();
        b.SetFloat("Velocity", 1.5f);
        // A swing is counted when the sign of the rotation's X part changes, that is, when the leg
        // passes its middle. Both last values start at 0, so the first nonzero reading counts once
        // for either figure and favours neither.
        int slowSwings = 0, fastSwings = 0;
        float lastSlow = 0f, lastFast = 0f;
        for (int i = 0; i < 240; i++)
        {
            _h.Step();
            float s = slow.CurrentPose.Rotations[LegLeft].X, f = fast.CurrentPose.Rotations[LegLeft].X;
            if (MathF.Sign(s) != MathF.Sign(lastSlow)) slowSwings++;
            if (MathF.Sign(f) != MathF.Sign(lastFast)) fastSwings++;
            (lastSlow, lastFast) = (s, f);
        }
        Assert.True(fastSwings > slowSwings * 1.3f, $"slow {slowSwings}, fast {fastSwings}");
    }

    [Fact]
    public void Play_starts_a_state_at_a_normalized_time()
    {
        (_, Animator animator, _) = FigureFixture.Build();
        animator.Play("Victory", 0, 0.5f);
        AnimatorStateInfo info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Victory"));
        Assert.Equal(0.5f, info.NormalizedTime, 4);
        // Going from 0.5 to 1 in 0.45 s means that the whole state lasts about 0.9 s.
        _h.StepSeconds(0.45f);
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).NormalizedTime, 2);
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void A_cross_fade_lasts_its_fraction_of_the_current_state_and_blends_the_poses()
    {
        (Figure figure, Animator animator, _) = FigureFixture.Build();
        _h.Step();
        animator.CrossFade(Animator.StringToHash("Victory"), 0.25f, 0); // a quarter of the 2.4 s breathing
        // The fade lasts 0.25 × 2.4 = 0.6 s. After 0.3 s it is half done; the further 0.35 s below
        // bring the total to 0.65 s, just past its end.
        _h.StepSeconds(0.3f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(0.5f, animator.TransitionProgress(0), 2);
        float halfway = FigureFixture.Angle(figure.CurrentPose.Rotations[(int)FigureBone.ArmRight], System.Numerics.Quaternion.Identity);
        _h.StepSeconds(0.35f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Victory"));
        float full = FigureFixture.Angle(figure.CurrentPose.Rotations[(int)FigureBone.ArmRight], System.Numerics.Quaternion.Identity);
        // The full angle is read later in Victory than the halfway one, so the range is wide. It
        // still excludes a pose that belongs to one state alone.
        Assert.InRange(halfway, full * 0.3f, full * 0.7f);
    }

    [Fact]
    public void Cross_fading_to_the_settled_state_changes_nothing()
    {
        (_, Animator animator, _) = FigureFixture.Build();
        _h.StepSeconds(0.5f);
        float before = animator.GetCurrentStateInfo(0).NormalizedTime;
        animator.CrossFade("Motion", 0.1f);
        Assert.False(animator.IsInTransition(0));
        // No step lies between the two readings, so the time must be exactly equal; a restarted
        // state would read 0.
        Assert.Equal(before, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Theory]
    [InlineData(0, 85f, 0f)]
    [InlineData(1, -85f, 0f)]
    [InlineData(2, 0f, 85f)]
    [InlineData(3, 0f, -85f)]
    public void The_defeat_integer_picks_the_fall(int which, float pitch, float roll)
    {
        (Figure figure, Animator animator, _) = FigureFixture.Build();
        animator.CrossFade("Defeat", 0.1f);
        // Defeat names both a state and an integer parameter. The integer is set after the fade
        // has begun, so the state must pick its fall from the value present when it is posed, not
        // from the one at the call.
        animator.SetInteger("Defeat", which);
        _h.StepSeconds(1.5f);
        var expected = Rotation.Euler(pitch, 0f, roll);
        Assert.True(FigureFixture.Angle(figure.CurrentPose.Rotations[(int)FigureBone.Model], expected) < 1f);
        Assert.Equal(which, animator.GetInteger("Defeat"));
    }

    [Fact]
    public void A_transition_starts_by_itself_when_its_condition_holds()
    {
        (_, Animator animator, _) = FigureFixture.Build();
        _h.Step();
        // No Play or CrossFade here: the parameter alone must take the animator to Falling and,
        // once small again, back to Motion.
        animator.SetFloat("GroundDistance", float.MaxValue);
        _h.StepSeconds(0.5f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Falling"));
        animator.SetFloat("GroundDistance", 0.5f);
        _h.StepSeconds(0.5f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Motion"));
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_where_they_are()
    {
        (Figure figure, Animator animator, ClipPlayer player) = FigureFixture.Build();
        // With the clip player off, the animator is the only one of the two left to write the arm,
        // so the 33 degrees survive only if disabling it stops the writing.
        player.Enabled = false;
        animator.Play("Victory");
        _h.Step(10);
        animator.Enabled = false;
        Transform arm = figure.GetBone(FigureBone.ArmLeft)!;
        arm.LocalRotation = Rotation.Euler(0f, 0f, 33f);
        _h.Step(10);
        Assert.True(FigureFixture.Angle(arm.LocalRotation, Rotation.Euler(0f, 0f, 33f)) < 0.01f);
    }

    [Fact]
    public void Unknown_states_and_parameters_are_warned_about_once_and_ignored()
    {
        (_, Animator animator, _) = FigureFixture.Build();
        animator.Play("Nowhere");
        animator.SetFloat("Nothing", 1f);
        animator.SetFloat("Nothing", 2f);
        // Three bad calls but two warnings: the second SetFloat with the same unknown name stays
        // quiet.
        Assert.Equal(2, _h.LogLines.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.True(_h.LogLines.Contains("no state named 'Nowhere'", LogLevel.Warning));
        Assert.True(_h.LogLines.Contains("no parameter named 'Nothing'", LogLevel.Warning));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Motion"));
    }

    [Fact]
    public void A_component_before_the_animator_can_drive_it_from_its_own_init_hook()
    {
        // The driver is listed before the Animator, so it calls Play and SetFloat from its own
        // init hook before the Animator's turn. The state, time and parameter must survive
        // whatever the Animator does afterwards. The plus sign is how .NET writes the name of a
        // nested type.
        Template t = Templates.FromJson("Early", """
            {"name":"Early","components":[{"$type":"Engine.Tests.Animation.AnimatorTests+EarlyDriver"},{"$type":"Animator","_controller":{"$controller":"Character"}}]}
            """);
        SceneObject built = t.Instantiate();
        Animator driven = built.GetComponent<Animator>()!;
        Assert.True(driven.GetCurrentStateInfo(0).IsName("Victory"));
        Assert.Equal(0.5f, driven.GetCurrentStateInfo(0).NormalizedTime, 3);
        Assert.Equal(0.3f, driven.GetFloat("Velocity"));
        Assert.DoesNotContain(_h.LogLines.Lines, l => l.Level == LogLevel.Warning);
    }

    public sealed class EarlyDriver : Behaviour
    {
        protected internal override void OnInit()
        {
            if (GetComponent<Animator>() is { } a)
            {
                a.Play("Victory", 0, 0.5f);
                a.SetFloat("Velocity", 0.3f);
            }
        }
    }
}
