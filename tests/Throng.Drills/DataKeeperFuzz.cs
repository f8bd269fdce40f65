/*
 * Checks that loading a damaged record file ends in one of two ways, a whole record or a logged
 * refusal with a default record. Run gives FuzzRun a generator, a printer and Check; Check gets
 * its text from Spoilt, writes it, loads it and decides by the log which outcome it saw. Inputs
 * share one file and the static log sinks, so they have to run one after another.
 */
using CsCheck;
using Engine.Core;
using Framework.Tools.Data;

namespace Throng.Drills;

/// <summary>
/// Saves generated records with the data keeper, spoils the files (plain or Base64) and loads them again. A load
/// either gives a whole record (no null where the record has none, every enumeration a member) or a fresh one with a
/// single message naming the file and the place; it never throws, and an unspoilt file gives back what was saved.
/// </summary>
public static class DataKeeperFuzz
{
    private static readonly Gen<KeptRecord> Records = Gen.Select(Gen.Int, Gen.String[0, 30], Gen.Enum<KeptLevel>(), Gen.Float[-1e6f, 1e6f],
        Gen.Int.List[0, 6], Gen.Int[0, 99], Gen.Float[0, 1000],
        (level, name, difficulty, volume, scores, best, seconds) => new KeptRecord
        {
            Level = level,
            Name = name,
            Difficulty = difficulty,
            Volume = volume,
            Scores = scores,
            Best = new KeptBest { Level = best, Seconds = seconds },
        });

    /// <summary>
    /// Spoil is false for one of the ten values, so some inputs go through untouched and prove that
    /// good files are not refused.
    /// </summary>
    private static readonly Gen<(KeptRecord Record, bool Base64, Mutation[] Changes, bool Spoil)> Inputs =
        Gen.Select(Records, Gen.Bool, JsonMutations.Changes, Gen.Int[0, 9].Select(n => n > 0));

    /// <summary>
    /// An input depends only on the seed and its index, so passing the failing index as from with
    /// one iteration repeats it.
    /// </summary>
    public static FuzzReport Run(int iterations, ulong seed, int from = 0)
    {
        string dir = Path.Combine(Path.GetTempPath(), "throng-keeper-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "data.json");
        try
        {
            // The input holds only the record and the changes, so the printer builds the text
            // again. That overwrites the file, which does no harm because FuzzRun prints only once
            // a check has failed or hung.
            return FuzzRun.Run("keeper", Inputs, input => $"{input.Record.Describe()} base64={input.Base64} spoilt={input.Spoil} by {string.Join(", ", input.Changes)}:\n{Spoilt(file, input)}",
                input => Check(file, input), iterations, seed, from);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Saves in plain form even for Base64 inputs, since the changes need JSON to work on; Check
    /// encodes afterwards.
    /// </summary>
    private static string Spoilt(string file, (KeptRecord Record, bool Base64, Mutation[] Changes, bool Spoil) input)
    {
        new JsonDataKeeper<KeptRecord>(file, storeDataAsBase64: false).Save(input.Record);
        string json = File.ReadAllText(file);
        return input.Spoil ? JsonMutations.Apply(json, input.Changes) : json;
    }

    private static FuzzRun.Outcome Check(string file, (KeptRecord Record, bool Base64, Mutation[] Changes, bool Spoil) input)
    {
        string text = Spoilt(file, input);
        // The encoding wraps text that is already spoilt, so the damage lies in the JSON and not
        // in the Base64.
        File.WriteAllText(file, input.Base64 ? Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text)) : text);
        var log = new MemoryLogSink();
        Log.Enabled = true;
        Log.SetSinks(log);
        KeptRecord loaded = new JsonDataKeeper<KeptRecord>(file, input.Base64).Load();
        // IsDefined is needed because .NET lets an enumeration hold a number that has no member.
        if (loaded.Name is null || loaded.Scores is null || loaded.Best is null || !Enum.IsDefined(loaded.Difficulty))
            throw new InvalidOperationException($"the load built a record only in part: {loaded.Name is null}, {loaded.Scores is null}, {loaded.Best is null}, {(int)loaded.Difficulty}");
        // No message means the load was taken. A spoilt file may rightly load with other values,
        // such as a changed number, so only an unspoilt one is compared with what was saved.
        if (log.Lines.Count == 0)
        {
            if (!input.Spoil && loaded.Describe() != input.Record.Describe())
                throw new InvalidOperationException($"an unspoilt file loads as {loaded.Describe()}");
            return FuzzRun.Outcome.Accepted;
        }
        // Single also enforces that a refusal is logged once; a second message makes it throw.
        string message = log.Lines.Single().Message;
        if (!message.StartsWith($"Cannot load data from json: {file}: $", StringComparison.Ordinal) || !message.EndsWith(". Creating new data.", StringComparison.Ordinal))
            throw new InvalidOperationException("the refusal does not name the file and the place: " + message);
        // Catches a load that filled some members before it failed and then returned that record.
        if (loaded.Describe() != new KeptRecord().Describe())
            throw new InvalidOperationException($"a refused file still filled the record: {loaded.Describe()}");
        if (!input.Spoil)
            throw new InvalidOperationException("an unspoilt file was refused: " + message);
        return FuzzRun.Outcome.Refused;
    }
}
