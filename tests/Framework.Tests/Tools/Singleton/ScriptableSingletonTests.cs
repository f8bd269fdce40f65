/*
 * Checks where ScriptableSingleton gets its instance: from the asset named by ResourcePath, or
 * from a new in-memory object when no usable path is declared. Each test reads a singleton class
 * of its own, so an instance cached by one test cannot answer for another. The default Speed of
 * each class tells a fresh object from a loaded one.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Attributes;
using Framework.Tests.Fixtures;
using Framework.Tools.Singleton;

namespace Framework.Tests.Tools.Singleton;

[ResourcePath("Tuning")]
internal sealed class Tuning : ScriptableSingleton<Tuning>
{
    public int Speed = 1;
}

internal sealed class Unplaced : ScriptableSingleton<Unplaced>
{
    public int Speed = 7;
}

[ResourcePath("")]
internal sealed class BlankPath : ScriptableSingleton<BlankPath>
{
    public int Speed = 3;
}

[ResourcePath("Later")]
internal sealed class LaterAsset : ScriptableSingleton<LaterAsset>
{
    public int Speed = 0;
}

public sealed class ScriptableSingletonTests
{
    [Fact]
    public void The_declared_asset_is_loaded_once_and_returned_on_every_read()
    {
        using var assets = new TempAssets(("Resources/Tuning.json", """{"Speed": 42}"""));
        using var h = new Harness(assets.Root);
        Tuning first = Tuning.Instance!;
        // Both the file and the resource cache change here, so a second load would give a new
        // object with Speed 5; the same object with 42 proves there was none.
        assets.Write("Resources/Tuning.json", """{"Speed": 5}""");
        Resources.ClearCache();

        Assert.Equal(42, first.Speed);
        Assert.Same(first, Tuning.Instance);
    }

    [Fact]
    public void Without_a_declared_path_the_instance_is_an_empty_one_kept_in_memory()
    {
        using var h = new Harness();
        Unplaced first = Unplaced.Instance!;

        Assert.Equal(7, first.Speed);
        Assert.Same(first, Unplaced.Instance);
        // Leaving out the attribute is a valid choice and logs nothing, whereas an empty path in
        // it logs an error.
        Assert.Empty(h.LogLines.Lines);
    }

    [Fact]
    public void An_empty_declared_path_logs_the_error_and_gives_an_in_memory_instance()
    {
        using var h = new Harness();

        Assert.Equal(3, BlankPath.Instance!.Speed);
        Assert.True(h.LogLines.Contains("Invalid path! (its null or empty)", LogLevel.Error));
    }

    [Fact]
    public void A_path_without_an_asset_reads_as_none_silently_and_is_tried_again_on_the_next_read()
    {
        using var assets = new TempAssets();
        using var h = new Harness(assets.Root);

        // A failed load must not be remembered, or the read after the file is written would still
        // give null.
        Assert.Null(LaterAsset.Instance);
        Assert.Empty(h.LogLines.Lines);

        assets.Write("Resources/Later.json", """{"Speed": 9}""");
        Assert.Equal(9, LaterAsset.Instance!.Speed);
    }
}
