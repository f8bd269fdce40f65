/*
 * Turns a valid JSON text into a damaged one by editing its node tree. Apply parses the text,
 * lists the places in the tree with Slots before each change, picks one by remainder and edits it,
 * mostly through Replace. A tree can hold neither a cut text nor a key written twice, so those two
 * changes are only noted and take effect when Write produces the text. Choices come from the
 * numbers in each Mutation, without outside randomness, which is what makes a replay exact.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Throng.Drills;

/// <summary>
/// Spoils real JSON texts: truncated, keys removed or renamed, values of the wrong type or too big, names that leave
/// their folder, keys written twice, members reordered, values nested deep or repeated many times, parts swapped.
/// The changes are generated; applying them to a text is deterministic, so a seed gives the same text again.
/// </summary>
public static class JsonMutations
{
    /// <summary>One to three changes.</summary>
    public static readonly Gen<Mutation[]> Changes =
        Gen.Select(Gen.Enum<MutationKind>(), Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Int[0, 4000],
            (kind, node, pick, amount) => new Mutation(kind, node, pick, amount)).Array[1, 3];

    /// <summary>
    /// Raw JSON, parsed by WrongValue, so each entry must be valid by itself; 1e400 is, although it
    /// is beyond a double. Entries are chosen by index, so adding or moving one changes what
    /// existing seeds produce.
    /// </summary>
    private static readonly string[] WrongValues =
    {
        "0", "-1", "1", "99", "1.5", "-0", "1e-30", "1e30", "1e400", "2147483648", "-2147483649", "1000000", "0.001",
        "true", "false", "null", "\"\"", "\"text\"", "\" Run\"", "\"Walk, Run\"", "\"#GGGGGG\"", "[]", "{}", "[null]",
        "[0,0,0,0]", "[1e-30,0,0,0]", "[0,0]", "[1,2,3]", "[1,2,3,4,5]", "{\"x\":1,\"y\":2}",
        "{\"$ref\":\"nowhere\"}", "{\"$ref\":\"\"}", "{\"$template\":\"../Scenes/Main\"}", "{\"$template\":\"/etc/hostname\"}",
        "{\"$template\":\"Gate\\u0000\"}", "{\"$asset\":\"../Resources/ProjectSettings\"}", "{\"$asset\":\"ProjectSettings\"}",
        "{\"$material\":\"..\"}", "{\"$material\":\"Player\",\"x\":1}", "{\"$font\":\"C:\\\\Windows\"}", "{\"$clip\":\"Pop\"}",
        "{\"$controller\":\"Character\"}", "{\"$animation\":\"Run\"}", "{\"$type\":\"Transform\"}", "{\"$type\":\"Nope\"}",
        "{\"$type\":\"SceneObject\"}", "{\"$type\":\"MeshRenderer\"}", "{\"$type\":5}", "{\"$bogus\":\"x\"}",
        "{\"$template\":\"Character\"}", "{\"$template\":\"Pages/GameCanvas\"}",
    };

    /// <summary>
    /// Plain strings, not JSON: the writer escapes them. Their order and number also decide what a
    /// seed produces.
    /// </summary>
    private static readonly string[] NameSpoilers = { "../", "/", "..", "\u0000", "C:\\", "./", "//", "\u001b[2J", "\\" };

    /// <summary>The text after the changes, or the text cut short when that is the change.</summary>
    public static string Apply(string original, IReadOnlyList<Mutation> changes)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            // Text that does not parse has no tree to change and comes back as it was.
            return original;
        }
        // Kept until the end because later changes still need the tree; with two truncations the
        // later one counts.
        int? cut = null;
        // Marks an object by reference and a member by position. A mark is lost when its object is
        // replaced by a clone, and after a reorder it doubles whichever member then stands at that
        // position.
        var duplicates = new HashSet<(JsonObject, int)>();
        foreach (Mutation m in changes)
        {
            // Listed anew for each change, since the one before may have detached or moved nodes.
            // The root is in the list even when it is null, so the remainder below never divides
            // by zero.
            List<Slot> slots = Slots(root);
            Slot slot = slots[m.Node % slots.Count];
            switch (m.Kind)
            {
                case MutationKind.Truncate:
                    cut = m.Pick;
                    break;
                case MutationKind.Remove:
                    // The root has no parent, so removing it does nothing.
                    if (slot.Parent is JsonObject o) o.Remove(slot.Key!);
                    else if (slot.Parent is JsonArray a) a.RemoveAt(slot.Index);
                    break;
                case MutationKind.WrongType:
                    Replace(ref root, slot, WrongValue(m.Pick, m.Amount));
                    break;
                case MutationKind.BadName:
                    List<Slot> texts = slots.Where(s => s.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
                    if (texts.Count > 0)
                    {
                        Slot t = texts[m.Pick % texts.Count];
                        string text = t.Node!.GetValue<string>();
                        string spoiler = NameSpoilers[m.Amount % NameSpoilers.Length];
                        // The remainder picks the spoiler and the quotient its position. With nine
                        // spoilers, Amount 13 gives number 4, the drive prefix, and 13 / 9 = 1
                        // puts it after the text.
                        string spoiled = (m.Amount / NameSpoilers.Length % 3) switch
                        {
                            0 => spoiler + text,
                            1 => text + spoiler,
                            _ => text.Length > 0 ? text.Insert(m.Pick % text.Length, spoiler) : spoiler,
                        };
                        Replace(ref root, t, JsonValue.Create(spoiled));
                    }
                    break;
                case MutationKind.Duplicate:
                    List<Slot> objects = slots.Where(s => s.Node is JsonObject { Count: > 0 }).ToList();
                    if (objects.Count > 0)
                    {
                        var target = (JsonObject)objects[m.Pick % objects.Count].Node!;
                        duplicates.Add((target, m.Amount % target.Count));
                    }
                    break;
                case MutationKind.Reorder:
                    Reorder(slot.Node, m.Pick);
                    break;
                case MutationKind.Nest:
                    // Cloned because a node can have only one parent and this one is still in the
                    // tree; a null becomes 0.
                    JsonNode nested = slot.Node?.DeepClone() ?? JsonValue.Create(0);
                    // Adds 2 to 2001 levels: Amount 1999 gives 2001, while 2000 starts again at 2.
                    // An even Pick nests arrays, an odd one objects.
                    for (int i = 0; i < 2 + m.Amount % 2000; i++)
                        nested = m.Pick % 2 == 0 ? new JsonArray(nested) : new JsonObject { ["x"] = nested };
                    Replace(ref root, slot, nested);
                    break;
                case MutationKind.Repeat:
                    if (slot.Node is JsonArray { Count: > 0 } list)
                    {
                        // A copy taken before the list grows, so that each round adds the first
                        // items and not those added since. They are cloned again on adding because
                        // each copy needs its own parent.
                        JsonNode?[] items = list.Select(n => n?.DeepClone()).ToArray();
                        // Big enough to pass any sensible limit, small enough to stay within this process's memory.
                        int times = Math.Min(1 + m.Amount % 200, 400_000 / Math.Max(Slots(list).Count, 1));
                        // The count is tested between rounds, so the last round may take the list
                        // past 20000.
                        for (int i = 0; i < times && list.Count < 20000; i++)
                            foreach (JsonNode? item in items)
                                list.Add(item?.DeepClone());
                    }
                    else if (slot.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                    {
                        // The added letter keeps an empty text from dividing by zero below and
                        // from repeating nothing.
                        string text = v.GetValue<string>() + "x";
                        // The second bound keeps the result near two million characters: a text of
                        // 20 with Amount 4000 is repeated 100,001 times, not 200,001.
                        Replace(ref root, slot, JsonValue.Create(string.Concat(Enumerable.Repeat(text, Math.Min(1 + m.Amount * 50, 2_000_000 / text.Length + 1)))));
                    }
                    break;
                case MutationKind.Swap:
                    // Copies one way: the other place keeps its value, which then stands in both.
                    Slot other = slots[m.Pick % slots.Count];
                    // Skipped when the other node is this one or lies within it, so a branch is
                    // not replaced by a piece of itself.
                    if (!IsInside(slot.Node, other.Node))
                        Replace(ref root, slot, other.Node?.DeepClone());
                    break;
                case MutationKind.Rename:
                    if (slot.Parent is JsonObject owner && slot.Key is { } key)
                    {
                        // For "name" the results are "NAME", "ame", "$name" and "name" with a
                        // space after it.
                        string renamed = (m.Pick % 4) switch
                        {
                            0 => key.ToUpperInvariant(),
                            1 => key.Length > 1 ? key[1..] : key + "_",
                            2 => "$" + key,
                            _ => key + " ",
                        };
                        // Leaves the object alone when the new key is taken, which covers a key
                        // already in capitals and saves another member from being overwritten.
                        if (!owner.ContainsKey(renamed))
                        {
                            JsonNode? value = owner[key];
                            // The value must be detached before it can be assigned again, as a
                            // node that has a parent is rejected. The renamed member ends up last.
                            owner.Remove(key);
                            owner[renamed] = value;
                        }
                    }
                    break;
            }
        }
        string written = Write(root, duplicates);
        // Keeps fewer characters than were written, possibly none: a cut of 1000 in a text of 300
        // leaves 1000 % 300 = 100.
        return cut is int at ? written[..(at % Math.Max(written.Length, 1))] : written;
    }

    /// <summary>
    /// A place in the tree rather than just a node, because a JSON null has no node to ask for its
    /// parent. Key is set only for object members and Index only for array items.
    /// </summary>
    private sealed record Slot(JsonNode? Node, JsonNode? Parent, string? Key, int Index);

    /// <summary>
    /// Lists the tree level by level, with the result serving as its own queue; an index is used
    /// because foreach would throw when the list grows. {"a":[1,2]} gives four slots: the root, the
    /// array, 1 and 2.
    /// </summary>
    private static List<Slot> Slots(JsonNode? root)
    {
        var slots = new List<Slot> { new(root, null, null, -1) };
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].Node is JsonObject o)
                foreach ((string key, JsonNode? value) in o)
                    slots.Add(new Slot(value, o, key, -1));
            else if (slots[i].Node is JsonArray a)
                for (int j = 0; j < a.Count; j++)
                    slots.Add(new Slot(a[j], a, null, j));
        }
        return slots;
    }

    /// <summary>
    /// Two remainders in eight build a value, the others take one from the table. Pick 0 with
    /// Amount 27 gives 27 times 'b'; Pick 25 with Amount 2500 gives 500 × 10^5; Pick 18 takes entry
    /// 18 / 8 = 2.
    /// </summary>
    private static JsonNode? WrongValue(int pick, int amount) => (pick % 8) switch
    {
        0 => JsonValue.Create(new string((char)('a' + amount % 26), amount)),
        1 => JsonValue.Create(((double)amount - 2000) * Math.Pow(10, pick % 40 - 20)),
        _ => JsonNode.Parse(WrongValues[pick / 8 % WrongValues.Length]),
    };

    /// <summary>
    /// The root comes by reference because it has no parent to write into; replacing it means
    /// changing the caller's variable.
    /// </summary>
    private static void Replace(ref JsonNode? root, Slot slot, JsonNode? value)
    {
        // A node that still belongs to a tree cannot be put in a second place, so a copy goes in.
        if (value?.Parent is not null)
            value = value.DeepClone();
        if (slot.Parent is JsonObject o) o[slot.Key!] = value;
        else if (slot.Parent is JsonArray a) a[slot.Index] = value;
        else root = value;
    }

    private static void Reorder(JsonNode? node, int pick)
    {
        // Seeded with the pick, so a replay shuffles in the same way.
        var random = new System.Random(pick);
        if (node is JsonObject o && o.Count > 1)
        {
            // ToList runs the shuffle before Clear empties the source, and Clear detaches the
            // values so that they can be added back.
            var members = o.Select(p => (p.Key, p.Value)).OrderBy(_ => random.Next()).ToList();
            o.Clear();
            foreach ((string key, JsonNode? value) in members)
                o[key] = value;
        }
        else if (node is JsonArray a && a.Count > 1)
        {
            JsonNode?[] items = a.OrderBy(_ => random.Next()).ToArray();
            a.Clear();
            foreach (JsonNode? item in items)
                a.Add(item);
        }
    }

    /// <summary>
    /// Climbs from other towards the root. A node counts as inside itself, and a null on either
    /// side gives false.
    /// </summary>
    private static bool IsInside(JsonNode? node, JsonNode? other)
    {
        for (JsonNode? n = other; n is not null; n = n.Parent)
            if (ReferenceEquals(n, node))
                return true;
        return false;
    }

    private static string Write(JsonNode? root, HashSet<(JsonObject, int)> duplicates)
    {
        using var stream = new MemoryStream();
        // The writer stops at 1000 levels by default, which a single Nest change can exceed. Its
        // own using block flushes it before the stream is read.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { MaxDepth = 100000, SkipValidation = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteNode(writer, root, duplicates);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Walks the tree itself because JsonNode's own writing has no way to emit a member twice.
    /// </summary>
    private static void WriteNode(Utf8JsonWriter writer, JsonNode? node, HashSet<(JsonObject, int)> duplicates)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                break;
            case JsonObject o:
                writer.WriteStartObject();
                int i = 0;
                foreach ((string key, JsonNode? value) in o)
                {
                    writer.WritePropertyName(key);
                    WriteNode(writer, value, duplicates);
                    // The position advances for every member, marked or not, and so matches the
                    // one noted in Apply. The second copy follows the first directly with the same
                    // value.
                    if (duplicates.Contains((o, i++)))
                    {
                        writer.WritePropertyName(key);
                        WriteNode(writer, value, duplicates);
                    }
                }
                writer.WriteEndObject();
                break;
            case JsonArray a:
                writer.WriteStartArray();
                foreach (JsonNode? item in a)
                    WriteNode(writer, item, duplicates);
                writer.WriteEndArray();
                break;
            default:
                node.WriteTo(writer);
                break;
        }
    }
}
