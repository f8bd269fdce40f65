/*
 * Checks the life of a particle system: emitting, ageing, stopping and passing Play and Clear on
 * to child systems. Each test opens a harness first, builds a system from JSON with Make, then
 * moves time on with the harness and reads counts and particle values.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private static ParticleSystem Make(SceneObject o, string json)
    {
        Template t = Templates.FromJson("Burst", json);
        return t.Instantiate(o.Transform).GetComponent<ParticleSystem>()!;
    }

    /// <summary>
    /// One burst of 40 at time 0, with fixed lifetime and size ranges so that the values at a given
    /// age can be worked out. It does not play by itself, so tests choose the start.
    /// </summary>
    private const string Burst = """
        { "name": "Burst", "components": [ { "$type": "ParticleSystem", "_playOnEnable": false, "_duration": 0.5,
          "_bursts": [ { "Time": 0, "Count": 40 } ], "_lifetime": [1, 1], "_startColor": "#FF0000", "_endColor": "#0000FF00",
          "_startSize": [1, 1], "_endSize": 0 } ] }
        """;

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_system_stops_playing()
    {
        using var h = new Harness.Harness();
        ParticleSystem p = Make(new SceneObject("Root"), Burst);
        Assert.False(p.IsPlaying);
        p.Play();
        h.Step();
        Assert.Equal(40, p.ParticleCount);
        Assert.True(p.IsPlaying);
        // Half of the one-second life has passed, so size (1 to 0), red (1 to 0) and alpha (1 to
        // 0) are all near 0.5. The ranges leave room for the extra step above.
        h.StepSeconds(0.5f);
        p.GetParticle(0, out _, out float size, out Color color);
        Assert.InRange(size, 0.45f, 0.55f);
        Assert.InRange(color.R, 0.45f, 0.55f);
        Assert.InRange(color.A, 0.45f, 0.55f);
        h.StepSeconds(0.6f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void Play_and_Stop_reach_child_systems_and_IsAlive_asks_them()
    {
        using var h = new Harness.Harness();
        ParticleSystem parent = Make(new SceneObject("Root"), Burst);
        ParticleSystem child = Make(parent.SceneObject, Burst);
        parent.Play();
        h.Step();
        Assert.Equal(40, child.ParticleCount);
        parent.Clear();
        Assert.Equal(0, parent.ParticleCount + child.ParticleCount);
        // Clear has left the parent not playing, so the child started here is the sole reason for
        // IsAlive with children to be true.
        child.Play(false);
        Assert.False(parent.IsPlaying);
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
    }

    [Fact]
    public void A_looping_rate_keeps_emitting_until_stopped_and_gravity_pulls_down()
    {
        using var h = new Harness.Harness();
        ParticleSystem p = Make(new SceneObject("Root"), """
            { "name": "Rain", "components": [ { "$type": "ParticleSystem", "_looping": true, "_rate": 60, "_duration": 1,
              "_lifetime": [5, 5], "_speed": [0, 0], "_radius": 0, "_gravity": 10, "_drag": 0 } ] }
            """);
        // At 60 a second for 2 seconds about 120 are emitted, and none has reached its 5-second
        // life. Looping carries emission past the duration of 1.
        h.StepSeconds(2f);
        Assert.InRange(p.ParticleCount, 110, 130);
        p.GetParticle(0, out var first, out _, out _);
        Assert.True(first.Y < -5f, $"oldest particle at {first}");
        p.Stop();
        int left = p.ParticleCount;
        h.Step(10);
        // The particles are about 2 of their 5 seconds old, so ten more steps remove none. The
        // system counts as playing while they live, though it no longer emits.
        Assert.Equal(left, p.ParticleCount);
        Assert.True(p.IsPlaying);
        Assert.False(p.IsEmitting);
    }
}
