/*
 * Checks that materials, fonts and textures named in JSON are found, shared and refused with a
 * helpful message. The constructor fills a temporary asset folder, tests pass it to the harness as
 * the root, and some add texture files before loading. The tests of the bundled fonts use the
 * default root instead. AssetPaths.Root is static and shared by all of them, so Dispose sets it
 * again after each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Net;

namespace Engine.Tests.Rendering;

public sealed class RenderingAssetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each its own folder and no
    /// case sees files of another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "throng-render-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds the default asset root, which Dispose and the tests of the bundled fonts assign to
    /// AssetPaths.Root.
    /// </summary>
    private readonly string _previousRoot = AssetPaths.DefaultRoot;

    public RenderingAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Materials"));
        Directory.CreateDirectory(Path.Combine(_root, "Fonts"));
        File.WriteAllText(Path.Combine(_root, "Materials", "Player.json"), """{ "Color": "#2F7BFF", "Glossiness": 0.5 }""");
        // Valid JSON with a number where a colour text belongs, so the file is found and then
        // fails to load.
        File.WriteAllText(Path.Combine(_root, "Materials", "Broken.json"), """{ "Color": 12 }""");
        File.WriteAllText(Path.Combine(_root, "Fonts", "Big.json"), """{ "File": "DejaVuSans-Bold.ttf", "Size": 96 }""");
    }

    public void Dispose()
    {
        // The root is moved off the temporary folder before that folder is deleted, so later code
        // is not left with a path that no longer exists.
        AssetPaths.Root = _previousRoot;
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The material and the font are given by name, through $material and $font, and resolve to the
    /// files the constructor wrote.
    /// </summary>
    private const string Figure = """
        { "name": "Figure", "components": [
          { "$type": "MeshRenderer", "_mesh": "Capsule", "_size": [0.5, 1, 0.5], "_material": { "$material": "Player" }, "_castShadow": true },
          { "$type": "TextLabel", "_text": "x2", "_font": { "$font": "Big" }, "_color": "#FFFFFF80" } ] }
        """;

    [Fact]
    public void Templates_name_materials_and_fonts_that_every_instance_shares()
    {
        using var h = new Harness.Harness(_root);
        Template t = Templates.FromJson("Figure", Figure);
        MeshRenderer a = t.Instantiate().GetComponent<MeshRenderer>()!;
        MeshRenderer b = t.Instantiate().GetComponent<MeshRenderer>()!;
        // Both instances resolve the name to the same object. That is what lets them share the
        // single batch checked at the end.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal("Player", a.SharedMaterial!.Name);
        Assert.Equal(0.5f, a.SharedMaterial.Glossiness);
        Assert.True(Color.TryParseHex("#2F7BFF", out Color blue));
        Assert.Equal(blue, a.SharedMaterial.Color);
        Assert.True(a.CastShadow);
        TextLabel label = a.GetComponent<TextLabel>()!;
        Assert.Equal(96, label.Font.Size);
        // The colour ends in the alpha byte 80 hex, which is 128 / 255 = 0.502, equal to 0.5 at
        // two decimals.
        Assert.Equal(0.5f, label.Color.A, 2);
        Assert.Single(RenderSystem.Of(h.World).Batches);
    }

    [Theory]
    [InlineData("Missing", "no material named 'Missing'")]
    [InlineData("Broken", "Broken.json")]
    public void A_bad_material_reference_names_the_file_and_path(string name, string expected)
    {
        using var h = new Harness.Harness(_root);
        // The quotes are part of the replaced text, so only the material reference changes. The
        // lambda covers both parsing and instantiation, so the error may come from either.
        var e = Assert.Throws<AuthoredDataException>(() => Templates.FromJson("Figure", Figure.Replace("\"Player\"", $"\"{name}\"")).Instantiate());
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_material_names_a_texture_that_its_copies_keep_with_their_own_offset()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Textures"));
        File.WriteAllBytes(Path.Combine(_root, "Textures", "Stripes.png"), TestImages.Png(TestImages.Quad));
        File.WriteAllText(Path.Combine(_root, "Materials", "Road.json"), """{ "Texture": { "$texture": "Stripes" }, "TextureOffset": [0.25, 0] }""");
        using var h = new Harness.Harness(_root);

        Material road = Materials.Load("Road")!;
        // The expected values are the width, the height and the pixel at x 1, y 0 of the small
        // test image.
        Assert.Equal((2, 2, TestImages.Green), (road.Texture!.Width, road.Texture.Height, road.Texture.GetPixel(1, 0)));
        // A clone shares the texture object but has its own offset, so moving the copy leaves the
        // original at 0.25.
        Material copy = road.Clone();
        copy.TextureOffset = new Vector2(0.5f, 1f);
        Assert.Same(road.Texture, copy.Texture);
        Assert.Equal(new Vector2(0.25f, 0f), road.TextureOffset);
    }

    [Theory]
    [InlineData(null, "no texture named 'Stripes'")]
    [InlineData("not an image", "Stripes.png")]
    public void A_missing_or_broken_texture_is_refused_with_its_name(string? contents, string expected)
    {
        // Null stands for no file at all, where the error gives the texture's name. Otherwise a
        // text is stored under a .png name, and the error gives the file.
        if (contents is not null)
        {
            Directory.CreateDirectory(Path.Combine(_root, "Textures"));
            File.WriteAllText(Path.Combine(_root, "Textures", "Stripes.png"), contents);
        }
        File.WriteAllText(Path.Combine(_root, "Materials", "Road.json"), """{ "Texture": { "$texture": "Stripes" } }""");
        using var h = new Harness.Harness(_root);
        var e = Assert.Throws<AuthoredDataException>(() => Materials.Load("Road"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Blending_a_material_moves_colour_gloss_and_offset_and_keeps_its_switches()
    {
        var from = new Material("From", new Color(0f, 0f, 0f, 1f)) { Glossiness = 0f, TextureOffset = Vector2.Zero };
        var to = new Material("To", new Color(1f, 0.5f, 0f, 0f)) { Glossiness = 1f, TextureOffset = new Vector2(2f, -2f), Unlit = true };
        var target = new Material("Target", Color.White) { Unlit = false };
        // A quarter of the way, red is 0.25, green 0.5 * 0.25 = 0.125, alpha 1 - 0.25 = 0.75 and
        // the offset (2, -2) * 0.25. Unlit is not blended: the target keeps false although the
        // second material has true.
        target.Lerp(from, to, 0.25f);
        Assert.Equal((new Color(0.25f, 0.125f, 0f, 0.75f), 0.25f, new Vector2(0.5f, -0.5f), false),
            (target.Color, target.Glossiness, target.TextureOffset, target.Unlit));
    }

    [Fact]
    public void The_bundled_default_font_and_its_licence_are_in_the_assets()
    {
        // The temporary folder has no bundled font files, so the default root is needed here.
        AssetPaths.Root = _previousRoot;
        FontAsset font = Fonts.Default;
        Assert.True(File.Exists(font.FilePath), font.FilePath);
        Assert.True(File.Exists(Path.Combine(Fonts.Folder, "LICENSE-DejaVu.txt")));
        Assert.NotNull(Fonts.Load("Large"));
    }

    [Fact]
    public void A_label_without_a_font_of_its_own_finds_the_default_without_allocating()
    {
        AssetPaths.Root = _previousRoot;
        using var h = new Harness.Harness();
        TextLabel label = new SceneObject("Count").AddComponent<TextLabel>();
        // This first read may allocate while it finds the font, so it comes before the measurement
        // starts.
        FontAsset font = label.Font;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Assert.Same(font, label.Font);
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
