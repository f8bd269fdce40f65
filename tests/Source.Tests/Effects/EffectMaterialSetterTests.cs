/*
 * Checks that EffectMaterialSetter gives a material to the particle systems in its own list, using
 * an effect built from JSON with two listed children and one unlisted.
 */
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Source.Effects;

namespace Source.Tests.Effects;

public sealed class EffectMaterialSetterTests
{
    [Fact]
    public void Every_listed_particle_system_gets_the_material_and_others_keep_theirs()
    {
        using var h = new Harness();
        EffectMaterialSetter setter = Templates.FromJson("Effect", """
            {"components":[{"$type":"EffectMaterialSetter","_renderers":[{"$ref":"a"},{"$ref":"b"}]}],
             "children":[{"name":"A","id":"a","components":[{"$type":"ParticleSystem"}]},
                         {"name":"B","id":"b","components":[{"$type":"ParticleSystem"}]},
                         {"name":"Unlisted","components":[{"$type":"ParticleSystem"}]}]}
            """).Instantiate<EffectMaterialSetter>();
        var red = new Material("Red", Color.Red);

        setter.Set(red);

        ParticleSystem[] systems = setter.GetComponentsInChildren<ParticleSystem>();
        // The systems come in child order, A, B, Unlisted; the last was given no material, so null
        // shows it was left alone.
        Assert.Equal(new Material?[] { red, red, null }, systems.Select(p => p.SharedMaterial));
    }
}
