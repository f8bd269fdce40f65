/*
 * Exercises the effects manager end to end against JSON assets written for each test. Assets
 * supplies five effect records, Start boots a harness on them and spawns the manager, and
 * SpawnerOf reaches the spawner made for a record by its position. The tests then call the static
 * Play and Clear, advance time through the harness and read spawner counts, transforms and
 * colours. Clips, templates and resources sit in static registries or caches, so Start prepares
 * those before the harness and the manager come up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Framework.Effects;
using Framework.Spawn;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Effects;

public sealed class VisualEffectsTests
{
    /// <summary>
    /// Seconds per step. The time checks below are written against it: 0.4 seconds is eight frames,
    /// and end times are checked some frames away so that rounding cannot flip a result.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// Record order matters because tests address spawners by index: 0 and 1 are both Death Red but
    /// use different templates, 2 is Flash, 3 is Puff and 4 is Score. The ids let a component refer
    /// to an object in its own template, so Burst and Score point at themselves while Flash and
    /// Puff point at a child. Flash and Puff last 0.5 seconds; a burst's particles, emitted at time
    /// 0, live at most 0.3.
    /// </summary>
    private static TempAssets Assets() => new(
        ("Templates/Burst.json", """
            {"name":"Burst","id":"me","components":[
              {"$type":"ParticleSystem","_playOnEnable":false,"_duration":0.1,"_bursts":[{"Time":0,"Count":5}],"_lifetime":[0.2,0.3]},
              {"$type":"ParticlesEffect","_effect":{"$ref":"me"}}]}
            """),
        ("Templates/Flash.json", """
            {"name":"Flash","components":[{"$type":"SceneObjectEffect","_effect":{"$ref":"glow"},"Time":0.5}],
             "children":[{"name":"Glow","id":"glow","active":false}]}
            """),
        ("Templates/Puff.json", """
            {"name":"Puff","components":[{"$type":"AlphaFadeAndScaleEffect","_effect":{"$ref":"sprite"},"_scale":3,"_duration":0.5,"_ease":"Linear"}],
             "children":[{"name":"Sprite","id":"sprite","scale":[1,1,1],"components":[{"$type":"SpriteRenderer","_color":"#FFFFFF"}]}]}
            """),
        ("Templates/Score.json", """
            {"name":"Score","id":"me","components":[
              {"$type":"ClipPlayer","_playAutomatically":false,"_clip":{"$animation":"EffectPop"},"_clips":[{"$animation":"EffectPop"}]},
              {"$type":"TextLabel","_text":"?"},
              {"$type":"TextEffect","_effect":{"$ref":"me"},"_textLabel":{"$ref":"me"}}]}
            """),
        ("Resources/Effects.json", """
            {"Items":[
              {"Name":"Death Red","SpawnerSettings":{"ObjectTemplate":{"$template":"Burst"},"PoolCapacity":2}},
              {"Name":"Death Red","SpawnerSettings":{"ObjectTemplate":{"$template":"Flash"},"PoolCapacity":1}},
              {"Name":"Flash","SpawnerSettings":{"ObjectTemplate":{"$template":"Flash"},"PoolCapacity":1}},
              {"Name":"Puff","SpawnerSettings":{"ObjectTemplate":{"$template":"Puff"},"PoolCapacity":1}},
              {"Name":"Score","SpawnerSettings":{"ObjectTemplate":{"$template":"Score"},"PoolCapacity":1}}]}
            """),
        ("Templates/Effects.json", """{"name":"Effects","components":[{"$type":"VisualEffectsManager","_effectsStorage":{"$asset":"Effects"}}]}"""));

    /// <summary>
    /// Callers declare the assets before the harness, so using disposes them in reverse order and
    /// the folder is deleted after the harness has gone.
    /// </summary>
    private static Harness Start(TempAssets assets, out VisualEffectsManager manager)
    {
        // Score's template names this clip, so it has to be registered before that template is
        // built. Its callback does nothing, which leaves the 0.4 second length as the part the
        // text test depends on.
        Engine.Animation.ProceduralClips.Register(new Engine.Animation.AnimationClip("EffectPop", 0.4f, false, (_, _) => { }));
        // Each test has its own folder but reuses the same asset names, so cached entries could
        // otherwise carry over from an earlier test.
        Templates.ClearCache();
        Resources.ClearCache();
        var h = new Harness(assets.Root);
        manager = h.Spawn("Effects").GetComponent<VisualEffectsManager>()!;
        return h;
    }

    /// <summary>
    /// An index is needed because both Death Red spawners carry the same name. Placed instances are
    /// parented to the manager too, so the spawners must stay its first children, in record order,
    /// for the indexes to hold.
    /// </summary>
    private static Spawner SpawnerOf(VisualEffectsManager m, int index) => m.Transform.Children[index].SceneObject.GetComponent<Spawner>()!;

    /// <summary>
    /// Counts waiting instances as children of the spawner's pool object. Single throws unless
    /// exactly one child has such a name, so a renamed pool fails loudly instead of reading as
    /// zero.
    /// </summary>
    private static int Idle(Spawner s) => s.Transform.Children.Single(c => c.SceneObject.Name.EndsWith("] Pool", StringComparison.Ordinal)).Children.Count;

    [Fact]
    public void Each_record_gets_a_named_spawner_and_play_uses_the_first_of_a_name()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out VisualEffectsManager m);

        // Checked before anything plays, since a placed instance becomes a further child of the
        // manager and would lengthen this list.
        Assert.Equal(new[] { "Spawner [Death Red]", "Spawner [Death Red]", "Spawner [Flash]", "Spawner [Puff]", "Spawner [Score]" }, m.Transform.Children.Select(c => c.SceneObject.Name));
        VisualEffectsManager.Play("Death Red", Vector3.One, Quaternion.Identity);

        // The two records share a name, so the counts tell which was used: index 0 has the running
        // burst and index 1 has none.
        Assert.Equal((1, 0), (SpawnerOf(m, 0).Count, SpawnerOf(m, 1).Count));
    }

    [Fact]
    public void Playing_beyond_the_pool_capacity_clones_more_and_every_instance_returns_when_finished()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out VisualEffectsManager m);
        Spawner bursts = SpawnerOf(m, 0);

        // The pool capacity of this record is 2, so the third play goes past it.
        for (int i = 0; i < 3; i++)
            VisualEffectsManager.Play("Death Red", new Vector3(i, 0, 0), Quaternion.Identity);
        Assert.Equal(3, bursts.Count);
        h.Step(1, Frame);
        Assert.Equal(3, bursts.Count);
        // With the single step above this makes 0.65 seconds, well past the longest particle
        // lifetime of 0.3.
        h.StepSeconds(0.6f, Frame);

        // Three idle with a capacity of 2 shows that the extra clone is kept in the pool as well.
        Assert.Equal((0, 3), (bursts.Count, Idle(bursts)));
        Assert.All(bursts.GetComponentsInChildren<ParticlesEffect>(true), e => Assert.False(e.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_callback_sees_the_placed_instance_before_it_plays_and_unknown_names_are_logged()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out VisualEffectsManager m);
        var position = new Vector3(1, 2, 3);
        Quaternion rotation = Rotation.Euler(0, 90, 0);
        (Vector3, bool, Transform?)? seen = null;

        // The values are read inside the callback because playing starts afterwards and changes
        // them. If the callback never ran, seen would stay null and the comparison below would
        // fail.
        VisualEffectsManager.Play("Flash", position, rotation, e =>
            seen = (e.Transform.Position, ((SceneObjectEffect)e).IsActive, e.Transform.Parent));
        VisualEffectsManager.Play("Nope", position, rotation);

        Assert.Equal((position, false, m.Transform), seen);
        Assert.True(h.LogLines.Contains("Failed to find effect config by name Nope", LogLevel.Error));
    }

    [Fact]
    public void A_timed_scene_object_shows_for_its_time_then_returns()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out VisualEffectsManager m);
        Spawner flashes = SpawnerOf(m, 2);

        VisualEffectsManager.Play("Flash", Vector3.Zero, Quaternion.Identity);
        // Glow is authored inactive, so finding it active shows that playing switched it on.
        SceneObject glow = flashes.ActiveObjects[0].Transform.Find("Glow")!.SceneObject;
        Assert.True(glow.ActiveSelf);
        // 0.4 of the 0.5 seconds keeps the instance out; the later 0.2 brings the total to 0.6 and
        // ends it.
        h.StepSeconds(0.4f, Frame);
        Assert.Equal(1, flashes.Count);
        h.StepSeconds(0.2f, Frame);

        Assert.Equal(0, flashes.Count);
        Assert.False(glow.ActiveSelf);
    }

    [Fact]
    public void Clear_returns_every_running_instance_in_the_same_frame_and_restores_a_stopped_fade()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out VisualEffectsManager m);
        VisualEffectsManager.Play("Death Red", Vector3.Zero, Quaternion.Identity);
        VisualEffectsManager.Play("Flash", Vector3.Zero, Quaternion.Identity);
        VisualEffectsManager.Play("Puff", Vector3.Zero, Quaternion.Identity);
        var puff = (AlphaFadeAndScaleEffect)SpawnerOf(m, 3).ActiveObjects[0];
        SceneObject glow = SpawnerOf(m, 2).ActiveObjects[0].Transform.Find("Glow")!.SceneObject;
        // Halfway through Puff's linear growth from 1 to 3 the scale is near 2, so the limit of
        // 1.5 leaves room for a frame's difference.
        h.StepSeconds(0.25f, Frame);
        Assert.True(puff.Effect!.Transform.LocalScale.X > 1.5f);

        VisualEffectsManager.Clear();

        // No step comes between Clear and these checks, so the return has to happen inside the
        // call. Index 1 is left out because nothing was played from it.
        Assert.All(new[] { 0, 2, 3 }, i => Assert.Equal(0, SpawnerOf(m, i).Count));
        Assert.Equal(Vector3.One, puff.Effect.Transform.LocalScale);
        Assert.Equal(1f, puff.Effect.Material.Color.A);
        Assert.True(glow.ActiveSelf); // its timer stopped with the instance
        // Runs past the 0.5 seconds the fade would have taken, to catch a stopped fade that still
        // writes the scale.
        h.StepSeconds(0.5f, Frame);
        Assert.Equal(Vector3.One, puff.Effect.Transform.LocalScale);
    }

    [Fact]
    public void A_finished_fade_shows_its_first_colour_and_scale_again_on_the_next_play()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out VisualEffectsManager m);
        VisualEffectsManager.Play("Puff", Vector3.Zero, Quaternion.Identity);
        var puff = (AlphaFadeAndScaleEffect)SpawnerOf(m, 3).ActiveObjects[0];
        // 0.3 of 0.5 seconds is 60 percent of the fade, so alpha lies between its ends; a further
        // 0.4 seconds goes past the end.
        h.StepSeconds(0.3f, Frame);
        Assert.InRange(puff.Effect!.Material.Color.A, 0.1f, 0.9f);
        h.StepSeconds(0.4f, Frame);
        Assert.Equal(0, SpawnerOf(m, 3).Count);

        VisualEffectsManager.Play("Puff", Vector3.Zero, Quaternion.Identity);

        // Getting the same object back means it came from the pool, so its alpha and scale were
        // restored and are not those of a fresh clone.
        Assert.Same(puff, SpawnerOf(m, 3).ActiveObjects[0]);
        Assert.Equal((1f, Vector3.One), (puff.Effect.Material.Color.A, puff.Effect.Transform.LocalScale));
    }

    [Fact]
    public void A_text_effect_takes_its_text_from_the_callback_and_returns_when_its_clip_ends()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out VisualEffectsManager m);
        Spawner scores = SpawnerOf(m, 4);

        // The callback receives the base effect type, hence the cast. It runs before the effect
        // plays, so +5 replaces the authored question mark from the start.
        VisualEffectsManager.Play("Score", Vector3.Zero, Quaternion.Identity, e => ((TextEffect)e).Initialize("+5"));
        var effect = (TextEffect)scores.ActiveObjects[0];
        Assert.Equal("+5", effect.GetComponent<TextLabel>()!.Text);
        Assert.True(effect.Effect!.IsPlaying());
        // The clip lasts 0.4 seconds, so the effect is still out at 0.3 and back by 0.6.
        h.StepSeconds(0.3f, Frame);
        Assert.Equal(1, scores.Count);
        h.StepSeconds(0.3f, Frame);

        Assert.Equal(0, scores.Count);
    }
}
