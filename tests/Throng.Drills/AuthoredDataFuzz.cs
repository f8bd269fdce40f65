using System.Text.RegularExpressions;
using CsCheck;
using Engine.Animation;
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Framework.Audio.Configuration;
using Framework.Effects;
using Framework.Localization;
using Framework.Signals;
using Framework.UI.Configuration;
using Framework.UI.Notifications;
using Source.Configuration;

namespace Throng.Drills;

/// <summary>
/// Spoils the game's own authored files one at a time (templates, configuration assets, materials, fonts, animator
/// controllers, the build list; or the scenes) and reads each back as the game would. Every spoilt file is either
/// refused with "Assets/&lt;file&gt;: &lt;place&gt;: &lt;problem&gt;" naming the spoilt file, with nothing built, or taken and
/// then built whole, its init and enable hooks run without an exception. Nothing else may happen: no other exception,
/// no hang. (What the built objects then do over frames depends on the scene around them, which a lone file lacks.)
/// </summary>
public static partial class AuthoredDataFuzz
{
    private static readonly Dictionary<string, Type> ResourceTypes = new(StringComparer.Ordinal)
    {
        ["ProjectSettings"] = typeof(ProjectSettings),
        ["GameConfiguration"] = typeof(GameConfiguration),
        ["Effects"] = typeof(EffectsStorage),
        ["Signals"] = typeof(SignalsStorage),
        ["Audio"] = typeof(AudioStorage),
        ["Music"] = typeof(AudioStorage),
        ["Localization/Localization"] = typeof(LocalizationStorage),
        ["GameScreens"] = typeof(ScreensMapping),
        ["DemoScreens"] = typeof(ScreensMapping),
        ["DemoNotifications"] = typeof(NotificationsConfiguration),
    };

    /// <summary>Templates, configuration assets, materials, fonts, animator controllers and the build list.</summary>
    public static FuzzReport Authored(int iterations, ulong seed, int from = 0) =>
        Fuzz("authored", copy => copy.JsonFiles("Templates").Concat(copy.JsonFiles("Resources")).Concat(copy.JsonFiles("Materials"))
            .Concat(copy.JsonFiles("Fonts")).Concat(copy.JsonFiles("Animation")).Append("Scenes/build.json").ToList(), iterations, seed, from);

    /// <summary>The scenes: the main scene, the levels and the demos.</summary>
    public static FuzzReport Scenes(int iterations, ulong seed, int from = 0) =>
        Fuzz("scenes", copy => copy.JsonFiles("Scenes").Where(f => f != "Scenes/build.json").ToList(), iterations, seed, from);

    private static FuzzReport Fuzz(string target, Func<AssetsCopy, List<string>> files, int iterations, ulong seed, int from)
    {
        using var copy = new AssetsCopy();
        List<string> list = files(copy);
        Dictionary<string, string> originals = list.ToDictionary(f => f, copy.Read);
        var clean = new Dictionary<string, bool>(StringComparer.Ordinal);
        Gen<(int File, Mutation[] Changes)> gen = Gen.Select(Gen.Int[0, list.Count - 1], JsonMutations.Changes);
        string Spoilt((int File, Mutation[] Changes) input) => JsonMutations.Apply(originals[list[input.File]], input.Changes);
        return FuzzRun.Run(target, gen,
            input => $"{list[input.File]} after {string.Join(", ", input.Changes)}:\n{Spoilt(input)}",
            input =>
            {
                string file = list[input.File];
                // Is the file as it stands built and run cleanly? Only then must a spoilt one that is taken be too.
                if (!clean.TryGetValue(file, out bool runs))
                    clean[file] = runs = Check(copy, file, mustRunCleanly: false, out bool threw) == FuzzRun.Outcome.Accepted && !threw;
                copy.Write(file, Spoilt(input));
                try
                {
                    return Check(copy, file, mustRunCleanly: runs, out _);
                }
                finally
                {
                    copy.Write(file, originals[file]);
                }
            }, iterations, seed, from);
    }

    private static FuzzRun.Outcome Check(AssetsCopy copy, string file, bool mustRunCleanly, out bool threw)
    {
        AssetPaths.Root = copy.Root; // empties every cache, so the spoilt file is read afresh
        using var harness = new Harness(copy.Root);
        threw = false;
        string folder = file[..file.IndexOf('/')];
        string name = file[(folder.Length + 1)..^".json".Length];
        try
        {
            switch (folder)
            {
                case "Templates":
                    Template template = Templates.Load(name);
                    if (mustRunCleanly)
                        RunFor(harness, () => template.Instantiate());
                    else
                    {
                        template.Instantiate();
                        threw = Exceptions(harness.LogLines).Count > 0;
                    }
                    break;
                case "Resources" when name == "Layers":
                    Layers.NameToLayer("Ground");
                    foreach (string error in harness.LogLines.Messages(LogLevel.Error))
                        RequireMessage(error, file);
                    return harness.LogLines.Messages(LogLevel.Error).Any() ? FuzzRun.Outcome.Refused : FuzzRun.Outcome.Accepted;
                case "Resources":
                    if (!ResourceTypes.TryGetValue(name, out Type? type))
                        throw new InvalidOperationException($"no type is known for the configuration asset {file}; add it to the table");
                    Resources.LoadOrThrow(name, type);
                    break;
                case "Materials":
                    Materials.Load(name);
                    break;
                case "Fonts":
                    Fonts.Load(name);
                    break;
                case "Animation":
                    AnimatorController.Load(name);
                    break;
                case "Scenes" when name == "build":
                    BuildList.Load();
                    break;
                case "Scenes":
                    return CheckScene(copy, file, mustRunCleanly, out threw);
                default:
                    throw new InvalidOperationException($"no reader is known for {file}");
            }
        }
        catch (AuthoredDataException e)
        {
            RequireMessage(e.Message, file);
            return FuzzRun.Outcome.Refused;
        }
        return FuzzRun.Outcome.Accepted;
    }

    private static FuzzRun.Outcome CheckScene(AssetsCopy copy, string file, bool mustRunCleanly, out bool threw)
    {
        threw = false;
        using var harness = new Harness(copy.Root, buildList: new BuildList(new[] { Path.Combine(copy.Root, file) }));
        try
        {
            harness.World.LoadMainScene();
        }
        catch (AuthoredDataException e)
        {
            RequireMessage(e.Message, file);
            // Nothing half-built: the refused scene left no object behind.
            int left = harness.World.Scenes.Sum(s => s.RootObjects.Count);
            if (left != 0)
                throw new InvalidOperationException($"the refused scene left {left} objects behind");
            return FuzzRun.Outcome.Refused;
        }
        if (mustRunCleanly)
            RunFor(harness, null);
        else
            threw = Exceptions(harness.LogLines).Count > 0;
        return FuzzRun.Outcome.Accepted;
    }

    // An accepted file must build: any exception a hook throws on the way (and the engine logs) is a fault of the reader.
    private static void RunFor(Harness harness, Func<SceneObject>? build)
    {
        build?.Invoke();
        if (Exceptions(harness.LogLines) is { Count: > 0 } thrown)
            throw new InvalidOperationException("the accepted file was built, and then this was thrown:\n" + thrown[0]);
    }

    // A component that refuses its setting with an InvalidOperationException of its own says why; any other
    // exception (a null, an index, a cast, an argument out of range) is a value the reader should have refused.
    private static List<string> Exceptions(MemoryLogSink log) =>
        log.Messages(LogLevel.Error).Where(m => ExceptionLine().IsMatch(m) && !m.StartsWith("System.InvalidOperationException", StringComparison.Ordinal)).ToList();

    /// <summary>Throws unless the message is "Assets/&lt;file&gt;: &lt;$-path or line, column&gt;: &lt;problem&gt;" about <paramref name="file"/>.</summary>
    internal static void RequireMessage(string message, string file)
    {
        string head = $"Assets/{file}: ";
        if (!message.StartsWith(head, StringComparison.Ordinal))
            throw new InvalidOperationException($"the refusal does not name {file} first: {message}");
        string rest = message[head.Length..];
        if (!(rest.StartsWith('$') || LinePlace().IsMatch(rest)) || !rest.Contains(": ", StringComparison.Ordinal))
            throw new InvalidOperationException($"the refusal names no place in {file}: {message}");
        if (message.Any(c => char.IsControl(c) && c != '\n'))
            throw new InvalidOperationException($"the refusal carries a control character: {Engine.Core.AssetPaths.Printable(message)}");
    }

    [GeneratedRegex(@"^line \d+, column \d+: ")]
    private static partial Regex LinePlace();

    [GeneratedRegex(@"^[\w.]+Exception\b")]
    private static partial Regex ExceptionLine();
}
