/*
 * Tests the tween shortcuts for canvas groups, images, materials and text labels, by starting a
 * tween on the component, stepping the harness past its end and reading the property back. The
 * component or material itself acts as the tween's target, which is what killing and querying by
 * target rely on.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class TargetAdapterTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_canvas_group_fade_can_be_killed_by_its_group()
    {
        CanvasGroup group = new SceneObject("hint").AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        int completed = 0;
        group.FadeTo(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // 15 frames are 0.25 seconds, half of the fade, so the kill leaves alpha at 0.5 and the
        // next fade starts there.
        _h.Step(15);
        Tween.Kill(group);
        Assert.Equal(0.5f, group.Alpha, 3);
        group.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        _h.StepSeconds(0.6f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Image_fill_and_graphic_colours_tween()
    {
        Image image = new SceneObject("bar").AddComponent<Image>();
        image.FillAmount = 0f;
        image.Color = Color.Red;
        image.FillAmountTo(1f, 0.25f);
        image.FadeTo(0.25f, 0.25f);
        _h.StepSeconds(0.3f);
        Assert.Equal(1f, image.FillAmount);
        // Fading changes alpha only, so the red channels must come through untouched.
        Assert.Equal(Color.Red with { A = 0.25f }, image.Color);
    }

    [Fact]
    public void Material_and_label_colours_tween_and_keep_what_a_fade_does_not_touch()
    {
        var material = new Material("m", Color.White);
        material.ColorTo(Color.Black, 0.25f).SetEase(Ease.Linear);
        TextLabel label = new SceneObject("label").AddComponent<TextLabel>();
        label.Color = Color.Green;
        label.FadeTo(0f, 0.25f);
        _h.StepSeconds(0.3f);
        Assert.Equal(Color.Black, material.Color);
        Assert.Equal(Color.Green with { A = 0f }, label.Color);
        Assert.False(Tween.IsTweening(material));
    }
}
