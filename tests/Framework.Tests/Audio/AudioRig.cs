using System.Text;
using Engine.Core;
using Engine.Harness;
using Framework.Audio;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Audio;

/// <summary>
/// A headless world over an assets folder of its own: clips A (0.25 s), B (0.5 s), C (0.75 s) and Tone (1 s of
/// 1000 Hz) at 8000 Hz, the catalogue "Sounds" holding all four, the play list "Playlist" of A, B, C and the
/// source template "Source". Frames last 0.05 s.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public const float Frame = 0.05f;
    private const int Rate = 8000;

    private readonly TempAssets _assets;

    public AudioRig(string playList = "A,B,C")
    {
        _assets = new TempAssets(
            ("Templates/Source.json", """{"name":"Source","components":[{"$type":"AudioSource"}]}"""),
            ("Resources/Sounds.json", Catalogue("A,B,C,Tone")),
            ("Resources/Playlist.json", Catalogue(playList)));
        Clip("A", 0.25f, 0f);
        Clip("B", 0.5f, 0f);
        Clip("C", 0.75f, 0f);
        Clip("Tone", 1f, 1000f);
        Templates.ClearCache();
        Resources.ClearCache();
        H = new Harness(_assets.Root);
    }

    public Harness H { get; }

    public void Step(int frames = 1) => H.Step(frames, Frame);

    public void StepSeconds(float seconds) => H.StepSeconds(seconds, Frame);

    /// <summary>A scene object "Audio" with an audio player over "Sounds", more authored fields and further components.</summary>
    public AudioPlayer Player(string fields = "", string components = "") =>
        Templates.FromJson("Audio", $$"""
            {"name":"Audio","components":[
              {"$type":"AudioPlayer","_audioStorage":{"$asset":"Sounds"},"_audioSource":{"$template":"Source"}{{fields}}}{{components}}]}
            """).Instantiate<AudioPlayer>();

    public Engine.Audio.AudioClip ClipOf(string name) => Engine.Audio.AudioClip.Load(name)!;

    public void Dispose()
    {
        H.Dispose();
        _assets.Dispose();
        Templates.ClearCache();
        Resources.ClearCache();
    }

    private static string Catalogue(string names) =>
        "{\"Items\":[" + string.Join(",", names.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(n => $$$"""{"Name":"{{{n}}}","AudioClip":{"$clip":"{{{n}}}"}}""")) + "]}";

    // 16-bit mono PCM: silence, or a full-scale sine of the given frequency.
    private void Clip(string name, float seconds, float hz)
    {
        int frames = (int)(seconds * Rate);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + frames * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(Rate);
            w.Write(Rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
            for (int i = 0; i < frames; i++)
                w.Write((short)(32767 * MathF.Sin(2f * MathF.PI * hz * i / Rate)));
        }
        string file = Path.Combine(_assets.Root, "Audio", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, ms.ToArray());
    }
}
