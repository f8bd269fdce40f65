using System.Globalization;
using Engine.Core;
using Engine.Harness;
using Engine.Storage;
using Source.Data;
using Source.State;

namespace Throng.Drills;

/// <summary>
/// The child the crash drills start and kill: <c>save FILE</c> saves preferences over and over, <c>levels DIR</c>
/// plays the game's levels to their end over and over with its data in DIR. Each says on standard output what it
/// is about to write and what it has written, so the drill knows the old and the new values at the moment it kills.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "save")
            return Save(args[1]);
        if (args.Length == 2 && args[0] == "levels")
            return Levels(args[1]);
        Console.Error.WriteLine("Usage: Throng.Drills save FILE | levels DIR");
        return 2;
    }

    /// <summary>The keys a save writes, all from one counter, so a file that mixes two saves shows at once.</summary>
    public static Dictionary<string, string> SavedValues(int n) => new(StringComparer.Ordinal)
    {
        ["Counter"] = n.ToString(CultureInfo.InvariantCulture),
        ["Level_Index"] = n.ToString(CultureInfo.InvariantCulture),
        ["Volume"] = (n / 2f).ToString(CultureInfo.InvariantCulture),
        ["Pad"] = new string('p', 64 * 1024) + n.ToString(CultureInfo.InvariantCulture),
    };

    private static int Save(string file)
    {
        Preferences.FilePath = file;
        for (int n = Preferences.GetInt("Counter") + 1; ; n++)
        {
            Preferences.SetInt("Counter", n);
            Preferences.SetInt("Level_Index", n);
            Preferences.SetFloat("Volume", n / 2f);
            Preferences.SetString("Pad", SavedValues(n)["Pad"]);
            if (!Preferences.Save())
                return 1;
            Console.WriteLine($"saved {n}");
            Console.Out.Flush();
        }
    }

    private static int Levels(string dir)
    {
        DataFolder.Path = dir;
        Preferences.FilePath = Path.Combine(dir, Preferences.FileName);
        // The game's own build list: the progress walks every level it configures, past the first few.
        using var h = new Harness(loadMainScene: true);
        Log.SetSinks(new MemoryLogSink());
        Console.WriteLine($"ready {Progress()}");
        Console.Out.Flush();
        while (true)
        {
            bool loaded = false;
            GameController.Instance.Session.WaitUntilLoaded(() => loaded = true);
            if (!h.StepUntil(() => loaded, 5000))
            {
                Console.WriteLine($"stuck: the level of progress {Progress()} did not load");
                return 1;
            }
            GameController.Instance.SetState(GameState.Play);
            h.Step();
            Console.WriteLine($"ending {Progress()}");
            Console.Out.Flush();
            GameController.Instance.SetState(GameState.Success); // saves the progress
            Console.WriteLine($"ended {Progress()}");
            Console.Out.Flush();
            if (!h.StepUntil(() => GameController.Instance.State == GameState.Start, 5000))
            {
                Console.WriteLine($"stuck: no start page after progress {Progress()}");
                return 1;
            }
        }
    }

    /// <summary>The saved progress as the drills print and compare it.</summary>
    public static string Progress() => $"{GameData.LevelIndex} {GameData.LevelProgression} {(GameData.IsTutorialComplete ? 1 : 0)}";
}
