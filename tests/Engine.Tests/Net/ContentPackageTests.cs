/*
 * Builds zip archives in memory and reads them with ContentPackage.Read, which returns either a
 * package or null with an error text. Entry names are normalised while reading, and a single bad
 * name, a duplicate or too much unpacked data refuses the whole archive. Once a package is open, a
 * missing or unusable asset gives null instead of an exception, and failures to load images and
 * templates are logged as well.
 */
using System.IO.Compression;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Net;

public sealed class ContentPackageTests
{
    private static ContentPackage? Read(byte[] zip, out string? error) => ContentPackage.Read(new MemoryStream(zip), "pack", out error);

    [Fact]
    public void Files_are_found_by_their_path_with_folders_joined_by_slashes()
    {
        // The second name uses backslashes and a "." part and must come out as Data/raw.bin. The
        // entry ending in a slash is a folder, so it is not listed as an asset.
        byte[] zip = TestPackages.Zip(("Texts/hello.txt", "héllo"u8.ToArray()), ("Data\\.\\raw.bin", [1, 2, 3]), ("Empty/", []));

        ContentPackage package = Read(zip, out string? error)!;

        Assert.Null(error);
        // Names come out sorted, not in archive order: Data precedes Texts although it was added
        // second.
        Assert.Equal(new[] { "Data/raw.bin", "Texts/hello.txt" }, package.AssetNames);
        Assert.Equal("héllo", package.LoadText("Texts/hello.txt"));
        Assert.Equal(new byte[] { 1, 2, 3 }, package.LoadBytes("Data/raw.bin"));
        Assert.False(package.Contains("Empty"));
        Assert.Null(package.LoadText("Texts/missing.txt"));
        Assert.Null(package.LoadBytes("Texts/missing.txt"));
    }

    /// <summary>
    /// Names are judged with either kind of slash. "Sprites/../../outside.txt" goes one folder down
    /// and two up, ending outside; "Sprites/.." is refused too, though it lands on the package
    /// folder itself. "c:x.txt" has no slash after the drive yet still names one.
    /// </summary>
    public static TheoryData<string, string> Escapes => new()
    {
        { "../outside.txt", "climbs out of its folder" },
        { "Sprites/../../outside.txt", "climbs out of its folder" },
        { "Sprites\\..\\..\\outside.txt", "climbs out of its folder" },
        { "Sprites/..", "climbs out of its folder" },
        { "/etc/passwd", "has an absolute path" },
        { "\\\\server\\share\\x.txt", "has an absolute path" },
        { "C:/Windows/x.txt", "names a drive" },
        { "c:x.txt", "names a drive" },
        { "notes.txt:hidden", "names a drive or a stream" },
        { "a\0.txt", "has a NUL character" },
    };

    [Theory, MemberData(nameof(Escapes))]
    public void A_package_with_an_entry_that_could_leave_its_folder_is_refused_whole(string name, string reason)
    {
        // The good entry comes first, so a reader that kept what it had read before the bad one
        // would fail here.
        byte[] zip = TestPackages.Zip(("Texts/fine.txt", "fine"), (name, "bad"));

        Assert.Null(Read(zip, out string? error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The duplicate pair differs just in its slash and meets as a/b.txt after normalising. The two
    /// 600-byte files each fit the 1000-byte limit set by the test, but their sum of 1200 does not,
    /// so the limit covers the archive as a whole.
    /// </summary>
    public static TheoryData<byte[], string> Refused => new()
    {
        { "just text"u8.ToArray(), "not a readable zip archive" },
        { TestPackages.Zip(("a/b.txt", "1"), ("a\\b.txt", "2")), "the entry a/b.txt appears twice" },
        { TestPackages.Zip(("zeros.bin", new byte[600]), ("more.bin", new byte[600])), "it unpacks to more than 1000 bytes" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void Archives_that_cannot_be_read_safely_are_refused(byte[] zip, string reason)
    {
        // The limit is static, so the old value is restored in the finally block even when an
        // assertion throws; otherwise later reads would keep the 1000-byte limit.
        long limit = ContentPackage.MaxUnpackedBytes;
        ContentPackage.MaxUnpackedBytes = 1000;
        try
        {
            Assert.Null(Read(zip, out string? error));
            Assert.Contains(reason, error);
        }
        finally
        {
            ContentPackage.MaxUnpackedBytes = limit;
        }
    }

    [Fact]
    public void Images_and_templates_load_from_the_package_and_failures_are_logged()
    {
        // Supplies the log whose error lines are compared at the end.
        using var h = new Harness.Harness();
        byte[] zip = TestPackages.Zip(
            ("Sprites/quad.png", TestImages.Png(TestImages.Quad)),
            ("Sprites/fake.png", "no image"u8.ToArray()),
            ("Templates/Box.json", """{"name":"Box","components":[{"$type":"BoxCollider"}]}"""u8.ToArray()),
            ("Templates/Bad.json", """{"components":[{"$type":"NoSuchType"}]}"""u8.ToArray()));
        ContentPackage package = Read(zip, out _)!;

        Texture texture = package.LoadTexture("Sprites/quad.png")!;
        Sprite sprite = package.LoadSprite("Sprites/quad.png")!;
        SceneObject box = package.LoadTemplate("Templates/Box.json")!.Instantiate();

        Assert.Equal("quad", texture.Name);
        // The sprite shares the texture loaded before it from the same path instead of decoding a
        // second copy.
        Assert.Same(texture, sprite.Texture);
        Assert.NotNull(box.GetComponent<Engine.Physics.BoxCollider>());
        Assert.Equal("Box", box.Name);
        Assert.Null(package.LoadTexture("Sprites/fake.png"));
        Assert.Null(package.LoadTexture("Sprites/none.png"));
        Assert.Null(package.LoadTemplate("Templates/Bad.json"));
        Assert.Null(package.LoadTemplate("Templates/None.json"));
        // One error per failed load, in the order of the four calls above. The message for the
        // unknown component type is cut down to that type's name, so its exact wording is left
        // open.
        Assert.Equal(new[]
        {
            "Content package 'pack': Sprites/fake.png is not a usable image: not a PNG, JPEG, BMP or GIF image",
            "Content package 'pack' has no file Sprites/none.png",
            "NoSuchType",
            "Content package 'pack' has no file Templates/None.json",
        }, h.LogLines.Messages(LogLevel.Error).Select(m => m.Contains("NoSuchType", StringComparison.Ordinal) ? "NoSuchType" : m));
    }
}
