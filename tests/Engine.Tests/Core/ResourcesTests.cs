/*
 * Checks loading of configuration assets by a path below Resources, without the file extension.
 * The constructor writes one good and one malformed asset, then opens a harness on that root. Each
 * test loads an asset and also looks at the log, since a missing asset must stay silent while a
 * malformed one is reported.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly Harness.Harness _h;

    public ResourcesTests()
    {
        _assets.Write("Resources/Game/Settings.json", """
            { "Title": "Throng", "Tuning": { "Speed": 4, "Names": ["x"] },
              "Shapes": [{ "$type": "Circle", "Radius": 1 }, { "$type": "Square", "Side": 2 }] }
            """);
        _assets.Write("Resources/Broken.json", """{ "Title": 5 }""");
        _h = new Harness.Harness(_assets.Root);
    }

    public void Dispose()
    {
        // The harness goes first, because it was opened on the temporary root.
        _h.Dispose();
        _assets.Dispose();
    }

    [Fact]
    public void A_configuration_asset_is_read_once_with_nested_records_lists_and_subtypes()
    {
        Settings s = Resources.Load<Settings>("Game/Settings")!;
        // Both loads return the same instance, so a change made by one caller is seen by the
        // other.
        Assert.Same(s, Resources.Load<Settings>("Game/Settings"));
        Assert.Equal("Throng", s.Title);
        Assert.Equal(4f, s.Tuning!.Speed);
        Assert.Equal(new[] { "x" }, s.Tuning.Names);
        Assert.Equal(1f, Assert.IsType<Circle>(s.Shapes[0]).Radius);
        Assert.Equal(2f, Assert.IsType<Square>(s.Shapes[1]).Side);
        Assert.True(Resources.Exists("Game/Settings"));
        Assert.Empty(_h.LogLines.Lines);
    }

    [Fact]
    public void A_missing_asset_is_none_and_logs_nothing()
    {
        Assert.Null(Resources.Load<Settings>("Nowhere"));
        Assert.False(Resources.Exists("Nowhere"));
        Assert.Empty(_h.LogLines.Lines);
    }

    [Fact]
    public void A_malformed_asset_is_none_with_an_error_naming_the_file_and_path()
    {
        Assert.Null(Resources.Load<Settings>("Broken"));
        Assert.Equal("Assets/Resources/Broken.json: $.Title: expected text, got the number 5", Assert.Single(_h.LogLines.Messages(LogLevel.Error)));
        // Load turns the same failure into null and a log line, while LoadOrThrow lets the
        // exception out.
        Assert.Throws<AuthoredDataException>(() => Resources.LoadOrThrow("Broken", typeof(Settings)));
    }
}
