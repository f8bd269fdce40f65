/*
 * Writes a generated, often spoilt preferences file, loads it through the real store and compares
 * the store with an expected map built separately by a plain JSON reader. Run supplies the inputs
 * and a temporary folder, and Check handles one input: Text makes the file's content, Model
 * derives the expected keys from that same content, and Same compares one key at a time. Check
 * then applies random writes to both store and map, saves, reloads and compares again.
 * Preferences.FilePath and the Log sinks are static state changed by each check, so checks must
 * not overlap.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Core;
using Engine.Storage;

namespace Throng.Drills;

/// <summary>
/// Spoils preferences files (wrong-typed, duplicated, truncated, nested, oversized values; text that is no JSON at
/// all) and checks the store against a model: every key of the right kind is read back as written, every other one
/// is dropped with a warning naming the file and the key, a file that is no JSON object is kept aside with a warning,
/// and after odd writes (a null text, NaN) the store saves a file that the next start reads without a word.
/// </summary>
public static class PreferencesFuzz
{
    /// <summary>
    /// Few fixed names, so that the writes in Ops often hit a key already in the file.
    /// </summary>
    private static readonly Gen<string> Keys = Gen.OneOf(Gen.Const("Level_Index"), Gen.Const("Level_Progression"), Gen.Const("Tutorial"),
        Gen.Const("Sound"), Gen.Const("Name"), Gen.Const("a.b"), Gen.Const(""), Gen.String[0, 12]);

    /// <summary>
    /// Boxed as object, so the serializer writes each value by its runtime type. The float range is
    /// finite because JsonSerializer throws on NaN and infinities.
    /// </summary>
    private static readonly Gen<object> Values = Gen.OneOf<object>(Gen.Int.Select(i => (object)i), Gen.Float[-1e6f, 1e6f].Select(f => (object)f),
        Gen.String[0, 40].Select(s => (object)s));

    private static readonly Gen<(Dictionary<string, object> Map, Mutation[] Changes, int Garbage, (int Op, string Key)[] Ops)> Inputs =
        Gen.Select(Gen.Dictionary(Keys, Values)[0, 8], JsonMutations.Changes, Gen.Int[0, 9], Gen.Select(Gen.Int[0, 6], Keys).Array[0, 5]);

    public static FuzzReport Run(int iterations, ulong seed, int from = 0)
    {
        // Check deletes every file in this folder before each input, so it must belong to this run
        // alone.
        string dir = Path.Combine(Path.GetTempPath(), "throng-prefs-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string before = Preferences.FilePath;
        try
        {
            // The text is built once here and again inside Check, so Text must depend on its
            // arguments alone for both to agree.
            return FuzzRun.Run("preferences", Inputs, input => Text(input.Map, input.Changes, input.Garbage),
                input => Check(Path.Combine(dir, "preferences.json"), input.Map, input.Changes, input.Garbage, input.Ops), iterations, seed, from);
        }
        finally
        {
            Preferences.FilePath = before;
            Log.SetSinks(new ConsoleLogSink());
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Text(Dictionary<string, object> map, Mutation[] changes, int garbage)
    {
        string json = JsonSerializer.Serialize(map);
        // Cases 0 to 2 break the syntax around intact JSON, so Model returns null for them; even
        // the byte order mark counts, since the reader that parses bytes does not skip it. The
        // other numbers, 3 to 9, apply the mutations.
        return garbage switch
        {
            0 => "\uFEFF" + json,
            1 => "\0\u0001" + json,
            2 => json + "}",
            3 => JsonMutations.Apply(json, changes),
            _ => JsonMutations.Apply(json, changes),
        };
    }

    private static FuzzRun.Outcome Check(string file, Dictionary<string, object> map, Mutation[] changes, int garbage, (int Op, string Key)[] ops)
    {
        // A file set aside by an earlier input would otherwise be counted below.
        foreach (string f in Directory.GetFiles(Path.GetDirectoryName(file)!))
            File.Delete(f);
        string text = Text(map, changes, garbage);
        File.WriteAllText(file, text, new UTF8Encoding(false));
        var log = new MemoryLogSink();
        Log.Enabled = true;
        // The sink must be in place before the first read, or the load warnings checked below
        // would be missed.
        Log.SetSinks(log);
        Preferences.FilePath = file;

        // The model: what a JSON reader makes of the file, key by key.
        Dictionary<string, JsonElement>? expected = Model(text, out List<string> dropped);
        bool keptAside = expected is null;
        // An unreadable file must leave the store empty, so every key of the map is then expected
        // to be missing.
        expected ??= new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        _ = Preferences.HasKey("\u0001"); // the first use reads the file
        // Joins the names before spoiling, the names that survived and the dropped ones, so a key
        // wrongly kept is caught as well as one wrongly lost.
        foreach (string key in map.Keys.Concat(expected.Keys).Concat(dropped).Distinct())
        {
            bool has = Preferences.HasKey(key);
            if (has != expected.ContainsKey(key))
                throw new InvalidOperationException($"HasKey(\"{key}\") is {has}, the file says {!has}");
            // Reads each key as every kind whatever it holds; the results do not matter, only that
            // no getter throws.
            _ = (Preferences.GetInt(key, -7), Preferences.GetFloat(key, -7), Preferences.GetString(key, "?"));
            if (expected.TryGetValue(key, out JsonElement v) && !Same(key, v))
                throw new InvalidOperationException($"'{key}' reads back other than {v.GetRawText()}");
        }
        string[] asides = Directory.GetFiles(Path.GetDirectoryName(file)!, "*.corrupt-*");
        if (keptAside != (asides.Length == 1))
            throw new InvalidOperationException(keptAside ? "an unreadable file was not kept aside" : "a readable file was kept aside");
        if (keptAside && !log.Messages(LogLevel.Warning).Any(w => w.StartsWith($"Preferences file {file} is unreadable", StringComparison.Ordinal)))
            throw new InvalidOperationException("no warning names the unreadable file");
        foreach (string key in dropped.Distinct())
            if (!log.Messages(LogLevel.Warning).Any(w => w.Contains($"{file}: $.{key}: ", StringComparison.Ordinal)))
                throw new InvalidOperationException($"the key '{key}' was dropped without a warning naming the file and the key");

        // Each write is mirrored in the map, except NaN and infinity: a value already under that
        // key must survive them. A null text is expected back as an empty one.
        foreach ((int op, string key) in ops)
            switch (op)
            {
                case 0: Preferences.SetString(key, null); expected[key] = JsonSerializer.SerializeToElement(""); break;
                case 1: Preferences.SetFloat(key, float.NaN); break;
                case 2: Preferences.SetFloat(key, float.NegativeInfinity); break;
                case 3: Preferences.SetInt(key, key.Length); expected[key] = JsonSerializer.SerializeToElement(key.Length); break;
                case 4: Preferences.DeleteKey(key); expected.Remove(key); break;
                case 5: Preferences.SetString(key, "\u0000\"\\"); expected[key] = JsonSerializer.SerializeToElement("\u0000\"\\"); break;
                default: Preferences.DeleteAll(); expected.Clear(); break;
            }
        if (!Preferences.Save())
            throw new InvalidOperationException("the save failed");
        Preferences.Reload();
        // Warnings from loading the spoilt file would fail the empty-log check below.
        log.Clear();
        foreach ((string key, JsonElement v) in expected)
            if (!Same(key, v))
                throw new InvalidOperationException($"after a save and a new start '{key}' reads back other than {v.GetRawText()}");
        if (log.Lines.Count > 0)
            throw new InvalidOperationException("the saved file is read with a warning: " + log.Lines[0].Message);
        return keptAside || dropped.Count > 0 ? FuzzRun.Outcome.Refused : FuzzRun.Outcome.Accepted;
    }

    private static Dictionary<string, JsonElement>? Model(string text, out List<string> dropped)
    {
        dropped = new List<string>();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(Encoding.UTF8.GetBytes(text));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            // Repeated names follow the file's order: the last number or text wins, and a later
            // value of another kind is dropped without erasing it. For {"Name":1,"Name":[]} the
            // map keeps 1, yet Name is also listed as dropped and needs its warning.
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String)
                    values[p.Name] = p.Value.Clone();
                else
                    dropped.Add(p.Name);
            return values;
        }
        catch (JsonException)
        {
            // Parse reads the whole text before any property is visited, so dropped is still empty
            // here.
            return null;
        }
    }

    private static bool Same(string key, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Preferences.GetString(key, "\u0001missing") == v.GetString();
        // The default always differs from the expected number (1 for 0, otherwise 0), so a missing
        // key cannot pass as equal.
        if (v.TryGetInt32(out int i))
            return Preferences.GetInt(key, i == 0 ? 1 : 0) == i;
        double d = v.GetDouble();
        // A number beyond float's range, such as 1e300, becomes infinite when cast; the getter
        // must then return its default, -7.
        float expected = float.IsFinite((float)d) ? (float)d : -7;
        return Preferences.GetFloat(key, -7).ToString(CultureInfo.InvariantCulture) == expected.ToString(CultureInfo.InvariantCulture);
    }
}
