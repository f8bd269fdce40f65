/*
 * Checks that setting a figure's material through its FigureRenderer recolours the parts that were
 * built with that material and leaves the others alone.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class FigureRendererTests
{
    [Fact]
    public void Setting_the_figure_material_recolours_every_part_built_with_it_and_leaves_the_others()
    {
        using var h = new Harness.Harness();
        SceneObject figure = h.Spawn("Figure");
        var handle = figure.GetComponent<FigureRenderer>()!;
        Material player = handle.SharedMaterial!;
        MeshRenderer[] all = figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Parts are picked by reference to the same material object, before any change; afterwards
        // they could no longer be told apart this way.
        MeshRenderer[] coloured = all.Where(r => ReferenceEquals(r.SharedMaterial, player)).ToArray();
        Material[] others = all.Except(coloured).Select(r => r.SharedMaterial!).ToArray();
        Assert.Equal(3, coloured.Length); // torso and both legs

        var enemy = new Material("Enemy", Color.Red);
        handle.SharedMaterial = enemy;
        // Once the parts wear another material, a search for the original one would find none, so
        // this second change shows that the list is kept.
        handle.SharedMaterial = player; // back and forth: the parts are found once, not by their current material
        handle.SharedMaterial = enemy;

        Assert.All(coloured, r => Assert.Same(enemy, r.SharedMaterial));
        // Compared in order with the materials noted at the start, so a swap between two other
        // parts would show too.
        Assert.Equal(others, all.Except(coloured).Select(r => r.SharedMaterial!).ToArray());
    }
}
