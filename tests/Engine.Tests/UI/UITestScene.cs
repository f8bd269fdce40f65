using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A 1080 × 1920 headless screen (canvas scale 1) and helpers to build UI elements under a canvas.</summary>
internal static class UITestScene
{
    public static Harness.Harness Open(out Canvas canvas, int width = 1080, int height = 1920)
    {
        var h = new Harness.Harness(platform: new HeadlessPlatform(width, height));
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        return h;
    }

    /// <summary>An element with an image, its bottom-left corner at (x, y) in canvas units.</summary>
    public static SceneObject Element(string name, Transform parent, float x, float y, float w, float hgt, bool image = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        UIRect r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, hgt);
        if (image)
            o.AddComponent<Image>();
        return o;
    }
}
