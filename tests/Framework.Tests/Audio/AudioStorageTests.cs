/*
 * Checks audio catalogues at two ends: the game's own data must resolve each listed key to a clip,
 * and a malformed catalogue must be refused while loading. The second test writes one bad file
 * into a temporary assets folder, points AssetPaths at it and compares the start of the error,
 * which gives the file and then the JSON place.
 */
using Engine.Core;
using Framework.Audio.Configuration;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Audio;

public sealed class AudioStorageTests
{
    [Fact]
    public void The_game_catalogue_names_its_sounds_and_music_and_the_play_list_holds_the_music()
    {
        Resources.ClearCache();
        AudioStorage sounds = Resources.Load<AudioStorage>("Audio")!;
        Assert.Equal(new[] { "Click", "Gate", "Pickup", "Hit", "Death", "Win", "Fail", "Music" }, sounds.GetNames());
        Assert.All(sounds.GetNames(), key => Assert.NotNull(sounds.GetAudioClip(key)));
        // The key and the clip's own name are independent: the key Death leads to a clip named
        // Splat.
        Assert.Equal("Splat", sounds.GetAudioClip("Death")!.Name);
        Assert.Same(sounds.GetAudioClip("Music"), Assert.Single(Resources.Load<AudioStorage>("Music")!.Items).AudioClip);
    }

    [Theory]
    [InlineData("""{"Items":[{"Name":"A","AudioClip":{"$clip":"Pop"}},null]}""", "$.Items[1]: expected an Audio, got null")]
    [InlineData("""{"Items":[{"Name":"A","AudioClip":{"$clip":"Pop"}},{"Name":"B","AudioClip":{"$clip":"Pop"}},{"Name":"A","AudioClip":{"$clip":"Thud"}}]}""",
        "$: Items[2]: the key \"A\" is already used by Items[0]")]
    [InlineData("""{"Items":[{"Name":"A"}]}""", "$.Items[0]: the audio entry \"A\" needs an \"AudioClip\"")]
    [InlineData("""{"Items":[{"AudioClip":{"$clip":"Pop"}}]}""", "$.Items[0]: an audio entry needs a \"Name\"")]
    [InlineData("""{"Items":[{"Name":"A","AudioClip":{"$clip":"Nope"}}]}""", "$.Items[0].AudioClip.$clip: no clip named 'Nope'")]
    public void A_bad_entry_refuses_the_catalogue_with_its_file_and_place(string json, string expected)
    {
        using var assets = new TempAssets(("Resources/Bad.json", json));
        // Pop and Thud must exist in the temporary folder, or the entries naming them would fail
        // for a missing clip before the intended fault shows.
        Directory.CreateDirectory(Path.Combine(assets.Root, "Audio"));
        File.Copy(Path.Combine(AssetPaths.DefaultRoot, "Audio", "Pop.wav"), Path.Combine(assets.Root, "Audio", "Pop.wav"));
        File.Copy(Path.Combine(AssetPaths.DefaultRoot, "Audio", "Thud.wav"), Path.Combine(assets.Root, "Audio", "Thud.wav"));
        AssetPaths.Root = assets.Root;
        // Loaded resources are cached, so the cache is emptied after the root has moved and before
        // the load.
        Resources.ClearCache();
        var e = Assert.Throws<AuthoredDataException>(() => Resources.LoadOrThrow("Bad", typeof(AudioStorage)));
        Assert.StartsWith("Assets/Resources/Bad.json: " + expected, e.Message);
    }
}
