/*
 * Turns authored JSON into .NET objects by reflection. ParseFile and ParseText produce a detached
 * element tree without duplicate keys; ReadRecordFile and ReadRecord pass it to Convert, which
 * picks a reader by the target type and comes back to itself through ReadObject, FillFields and
 * ReadField for nested values. The file name and a growing JSON path travel down with the calls,
 * so the level that refuses a value can name its exact place. An optional IReferenceScope decides
 * what "$ref" does: without one it is refused, while the scope is not Building it is only checked,
 * and while it is Building it is resolved. LoadGate is declared here but not taken by these
 * methods.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// Converts JSON of authored data into field values: numbers, text, enumerations, vectors, colours, lists,
/// nested records (with "$type" for a subtype) and references ("$ref" to objects of the same file,
/// "$template", "$asset" for configuration assets by resource path, and the named-asset kinds).
/// Every problem names the file, the JSON path and what was expected.
/// </summary>
public static class AuthoredReader
{
    /// <summary>
    /// One lock for every cache of authored data: templates name assets and assets name templates, so separate
    /// locks taken in opposite orders by a scene parse on a worker and the main thread would deadlock.
    /// </summary>
    internal static readonly object LoadGate = new();

    /// <summary>
    /// The parser's defaults reject comments and trailing commas, so without these two settings a
    /// commented file would end in ParseText's "not valid JSON" error.
    /// </summary>
    public static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The largest authored file the reader takes, in bytes; anything bigger is a mistake, not data.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Turns the failures of reading a file into AuthoredDataException. A missing file is covered
    /// too, since FileNotFoundException is an IOException. The size error thrown inside the try
    /// passes the catch filter untouched, because AuthoredDataException derives directly from
    /// Exception.
    /// </summary>
    internal static JsonElement ParseFile(string file)
    {
        string text;
        try
        {
            // The size is asked for before the text is read, so an oversized file is refused
            // without being loaded into memory. Exactly 16,777,216 bytes still passes; one byte
            // more does not.
            long length = new FileInfo(file).Length;
            if (length > MaxFileBytes)
                throw new AuthoredDataException(file, "$", $"the file holds {length} bytes, more than the {MaxFileBytes} an authored file may");
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AuthoredDataException(file, "$", "cannot be read: " + e.Message);
        }
        return ParseText(text, file);
    }

    /// <summary>Parses authored JSON text; <paramref name="file"/> names it in the error, with the line and column.</summary>
    internal static JsonElement ParseText(string text, string file)
    {
        JsonElement root;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, JsonOptions);
            // The document gives up its buffers when the using block ends, and elements belonging
            // to it become unusable then. The clone owns its data and may be kept for as long as
            // the caller likes.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, column {e.BytePositionInLine + 1}" : "$";
            throw new AuthoredDataException(file, where, "not valid JSON: " + e.Message);
        }
        // The whole tree is checked once here, so the readers below can enumerate an object's
        // properties without meeting the same key twice.
        RefuseDuplicateKeys(root, file, "$");
        return root;
    }

    // JSON takes the last of two equal keys without a word; in authored data the first is then silently lost.
    private static void RefuseDuplicateKeys(JsonElement e, string file, string path)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
                RefuseDuplicateKeys(item, file, $"{path}[{i++}]");
            return;
        }
        if (e.ValueKind != JsonValueKind.Object)
            return;
        // Created at the first property, so an empty object allocates nothing. Keys compare
        // ordinally: "speed" and "Speed" are two different keys here, and the later field look-up
        // tells them apart in the same way.
        HashSet<string>? seen = null;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name))
                throw Fail(file, path + "." + p.Name, $"the key '{AssetPaths.Printable(p.Name)}' appears twice in this object");
            RefuseDuplicateKeys(p.Value, file, path + "." + p.Name);
        }
    }

    /// <summary>Reads a file holding one JSON object into a new <typeparamref name="T"/>; <paramref name="what"/> names it in the error.</summary>
    internal static T ReadRecordFile<T>(string file, string what) => (T)ReadRecordFile(file, typeof(T), what);

    /// <summary>
    /// The root must be an object even where the target type could be read from something else.
    /// ReadRecord passes no scope on, so a "$ref" anywhere in such a file is refused.
    /// </summary>
    internal static object ReadRecordFile(string file, Type type, string what)
    {
        JsonElement root = ParseFile(file);
        if (root.ValueKind != JsonValueKind.Object)
            throw new AuthoredDataException(file, "$", "expected an object for " + what);
        return ReadRecord(root, type, file);
    }

    /// <summary>Fills a new object of <paramref name="type"/> from a JSON object (used for configuration assets).</summary>
    public static object ReadRecord(JsonElement e, Type type, string file, string path = "$") =>
        Convert(e, type, file, path, null)!;

    /// <summary>True when a parsed value can be shared by every object built from the same data.</summary>
    internal static bool IsShareable(Type t)
    {
        // A nullable counts as its underlying type, so int? is shareable like int. Lists, arrays,
        // dictionaries and plain records answer false unless marked as shared assets: they can be
        // changed, and a change made through one owner would show in the others.
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2) || t == typeof(Vector3)
            || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(LayerMask) || t == typeof(Template)
            || IsAssetType(t);
    }

    /// <summary>
    /// Types for which a JSON null is accepted as "unset". Convert asks this only in its null
    /// branch; a concrete record class that is no shared asset is not among them, so null for it is
    /// an error.
    /// </summary>
    private static bool IsReference(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Template) || IsAssetType(t) || t.IsInterface || t.IsAbstract
        || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t);

    /// <summary>
    /// Scene objects, value types and text are ruled out first, so they do not count as assets
    /// whatever CachedAttributes would say of them.
    /// </summary>
    private static bool IsAssetType(Type t) =>
        !typeof(EngineObject).IsAssignableFrom(t) && !t.IsValueType && t != typeof(string) && CachedAttributes.IsSharedAsset(t);

    /// <summary>
    /// Reads one value as type t, and the order of the tests matters: null first, then simple
    /// values, then references, then collections, and records last as the fallback. The result is
    /// boxed and fits a field of type t. It can be null for a reference that was only checked, not
    /// resolved.
    /// </summary>
    internal static object? Convert(JsonElement e, Type t, string file, string path, IReferenceScope? scope)
    {
        Type? underlying = Nullable.GetUnderlyingType(t);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // A reference may be left unset and a list may be empty; a null text or record would fail later, far from its file.
            if (underlying is not null || IsReference(t))
                return null;
            if (t.IsArray)
                return Array.CreateInstance(t.GetElementType()!, 0);
            if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
                return Activator.CreateInstance(t);
            throw Fail(file, path, $"expected {Describe(t)}, got null");
        }
        // From here on a nullable is read as its underlying type. That is enough, because a boxed
        // float can be stored in a float? field or list.
        if (underlying is not null)
            t = underlying;

        if (t == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(file, path, t, e);
        if (t == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected(file, path, t, e);
        if (t.IsEnum)
            return ReadEnum(e, t, file, path);
        if (t.IsPrimitive || t == typeof(decimal))
            return ReadNumber(e, t, file, path);
        if (t == typeof(Vector2)) { float[] v = ReadFloats(e, file, path, 2, "x", "y"); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { float[] v = ReadFloats(e, file, path, 3, "x", "y", "z"); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { float[] v = ReadFloats(e, file, path, 4, "x", "y", "z", "w"); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (t == typeof(Quaternion))
            return ReadRotation(e, file, path);
        if (t == typeof(Color))
            return ReadColor(e, file, path);
        if (t == typeof(LayerMask))
            return ReadLayerMask(e, file, path);

        // Must come before the collection and record readers, which would take a "$" key for an
        // ordinary key or an unknown field. Vectors, colours and the other simple types have
        // returned already, so reference keys do not apply to them.
        if (e.ValueKind == JsonValueKind.Object && TryReadReference(e, t, file, path, scope, out object? reference))
            return reference;
        // Reached only when the value held no reference key. Scene objects and templates are not
        // built from inline JSON, so the error shows the form to write instead.
        if (typeof(EngineObject).IsAssignableFrom(t))
            throw Fail(file, path, $"expected a reference {{\"$ref\": \"id\"}} to {Describe(t)}");
        if (t == typeof(Template))
            throw Fail(file, path, "expected a template reference {\"$template\": \"name\"}");

        // Elements are gathered in a list first and then copied, which lets arrays share
        // ReadList's conversion, item paths and errors.
        if (t.IsArray)
        {
            IList list = ReadList(e, t.GetElementType()!, file, path, scope);
            Array array = Array.CreateInstance(t.GetElementType()!, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(e, t.GetGenericArguments()[0], file, path, scope);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
            return ReadDictionary(e, t, file, path, scope);
        // These types say nothing about what to create, so "$type" is required. Abstract classes
        // are not caught here; ReadObject refuses them itself if "$type" has not led to a concrete
        // type.
        if (t.IsInterface || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t))
        {
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$type", out _))
                return ReadObject(e, t, file, path, scope);
            throw Fail(file, path, $"cannot read a value of {Describe(t)} without \"$type\"");
        }
        return ReadObject(e, t, file, path, scope);
    }

    /// <summary>
    /// Returns false when the object has no "$" key besides "$type", meaning it is an ordinary
    /// record. Returning true does not promise a value: a "$ref" that was only checked leaves it
    /// null.
    /// </summary>
    private static bool TryReadReference(JsonElement e, Type t, string file, string path, IReferenceScope? scope, out object? value)
    {
        value = null;
        JsonProperty? marker = null;
        foreach (JsonProperty p in e.EnumerateObject())
            if (p.Name.StartsWith('$') && p.Name != "$type")
            {
                marker = p;
                break;
            }
        if (marker is not { } m)
            return false;
        // A reference stands alone: {"$ref": "door", "Speed": 2} is refused rather than the second
        // key being dropped. A "$type" beside the marker is refused as well.
        if (e.EnumerateObject().Count() != 1)
            throw Fail(file, path, $"a \"{m.Name}\" reference takes no other keys");
        if (m.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(m.Value.GetString()))
            throw Fail(file, path + "." + m.Name, "expected a name");
        string name = m.Value.GetString()!;
        string refPath = path + "." + m.Name;
        // A "$ref" holds an id looked up in the scope, not a path, so the path rules skip it. The
        // other kinds name assets, and a name such as "../x" is stopped here before a loader
        // receives it.
        if (m.Name != "$ref" && AssetPaths.NameProblem(name) is { } nameProblem)
            throw Fail(file, refPath, nameProblem);
        switch (m.Name)
        {
            case "$ref":
                // The field must have a type derived from EngineObject; EngineObject itself is
                // refused along with unrelated types.
                if (!typeof(EngineObject).IsAssignableFrom(t) || t == typeof(EngineObject))
                    throw Fail(file, refPath, $"a scene reference cannot fill {Describe(t)}");
                if (scope is null)
                    throw Fail(file, refPath, "references to scene objects are not allowed here");
                // The same JSON can be read in two modes. While Building, the id is resolved to an
                // object; otherwise Check only reports whether it could fill the type, and the
                // value stays null, which FillFields allows for.
                if (scope.Building)
                {
                    value = scope.Resolve(name, t);
                    return true;
                }
                string? problem = scope.Check(name, t);
                if (problem is not null)
                    throw Fail(file, refPath, problem);
                return true;
            case "$template":
                if (t != typeof(Template))
                    throw Fail(file, refPath, $"a template cannot fill {Describe(t)}");
                value = Templates.ReferenceForReader(name, file, refPath);
                return true;
            case "$asset":
                if (t.IsValueType || typeof(EngineObject).IsAssignableFrom(t))
                    throw Fail(file, refPath, $"a configuration asset cannot fill {Describe(t)}");
                value = Resources.LoadForReader(name, t, file, refPath);
                return true;
            default:
                // The kind is the key without its "$". Kinds come from NamedAssets, so one
                // registered there works here without a new case, and KindNames puts it in the
                // error's list.
                string kind = m.Name[1..];
                if (!NamedAssets.TryGetKind(kind, out Type assetType, out Func<string, object?> load))
                    throw Fail(file, refPath, $"unknown reference kind \"{m.Name}\" (known: $ref, $template, $asset{string.Concat(NamedAssets.KindNames.Select(k => ", $" + k))})");
                // Tested before loading, so an asset of the wrong kind is refused without the cost
                // of reading it.
                if (!t.IsAssignableFrom(assetType))
                    throw Fail(file, refPath, $"a {kind} cannot fill {Describe(t)}");
                try
                {
                    value = load(name);
                }
                catch (Exception ex) when (ex is not AuthoredDataException)
                {
                    // A loader's own exception knows nothing of the file that named the asset, so
                    // that place is added here. An AuthoredDataException is let through as it is,
                    // since it already names a file and path, perhaps those of the asset itself.
                    throw Fail(file, refPath, $"{kind} '{name}' cannot be loaded: {ex.Message}");
                }
                if (value is null)
                    throw Fail(file, refPath, $"no {kind} named '{name}'");
                return true;
        }
    }

    private static object ReadObject(JsonElement e, Type t, string file, string path, IReferenceScope? scope)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(file, path, t, e);
        Type actual = t;
        if (e.TryGetProperty("$type", out JsonElement typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
                throw Fail(file, path + ".$type", "expected a type name");
            actual = TypeRegistry.Find(typeName.GetString()!, t, out string? problem)
                ?? throw Fail(file, path + ".$type", problem!);
        }
        // Checked after "$type" has been applied: a field declared with an abstract class is fine
        // as long as the JSON names a concrete subtype.
        if (actual.IsAbstract || actual.IsInterface)
            throw Fail(file, path, $"{Describe(actual)} is abstract; name a concrete type with \"$type\"");
        if (typeof(EngineObject).IsAssignableFrom(actual))
            throw Fail(file, path, $"{Describe(actual)} lives in a scene and must be referenced with \"$ref\"");
        object instance;
        try
        {
            // A private parameterless constructor is accepted too. It runs with its field
            // initialisers before any JSON is applied, so fields the file leaves out keep the
            // defaults declared in the class.
            instance = Activator.CreateInstance(actual, nonPublic: true)
                ?? throw Fail(file, path, $"{Describe(actual)} cannot be created");
        }
        catch (MissingMethodException)
        {
            throw Fail(file, path, $"{Describe(actual)} has no constructor without parameters");
        }
        // "$type" was used up above and is no field; without the skip, FindField would refuse it
        // as an unknown name.
        FillFields(instance, e, file, path, scope, skip: static name => name == "$type");
        return instance;
    }

    /// <summary>Sets the fields named in <paramref name="e"/> on <paramref name="target"/>; keys for which <paramref name="skip"/> holds are left out.</summary>
    internal static void FillFields(object target, JsonElement e, string file, string path, IReferenceScope? scope, Func<string, bool> skip)
    {
        // Fields are set in the order of the file, and those not named are left as they were. A
        // struct works as well: it arrives boxed, SetValue writes into that box, and ReadObject
        // returns the same box.
        Dictionary<string, FieldInfo> fields = AuthoredFields.For(target.GetType());
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (skip(p.Name))
                continue;
            // An unknown key is an error rather than ignored, so a misspelt field name does not
            // quietly leave the default in place.
            FieldInfo field = FindField(fields, target.GetType(), p.Name, file, path);
            object? value = ReadField(field, p.Value, file, path + "." + p.Name, scope);
            // In a checking pass a scene reference was validated but came back null, so its field
            // is left alone instead of being overwritten. Other fields are set in both passes.
            if (scope is null || scope.Building || !RefOnly(field.FieldType))
                field.SetValue(target, value);
        }
        // Runs once the named fields are all set, so a record can check them against each other or
        // derive values from them. Nested records have had their own call by then, because they
        // were read while this object's fields were being filled. A checking pass makes this call
        // too.
        if (target is IAfterRead after)
        {
            try
            {
                after.OnAfterRead();
            }
            catch (Exception ex) when (ex is not AuthoredDataException)
            {
                // A record that refuses its own values is reported like any other bad value: with file and path.
                throw Fail(file, path, ex.Message);
            }
        }
    }

    /// <summary>
    /// Looks at the field's own type only: a list of scene objects answers false, so in a checking
    /// pass the list is still assigned, with null in place of its references.
    /// </summary>
    private static bool RefOnly(Type t) => typeof(EngineObject).IsAssignableFrom(t);

    /// <summary>The value of one authored field, refused when it lies outside the field's <see cref="AuthoredRangeAttribute"/>.</summary>
    internal static object? ReadField(FieldInfo field, JsonElement e, string file, string path, IReferenceScope? scope)
    {
        object? value = Convert(e, field.FieldType, file, path, scope);
        // An unset value has nothing to compare, and a field without the attribute has no bounds.
        // Both bounds are inclusive: with a range of 0 to 10, the value 10 passes and 11 is
        // refused.
        if (value is null || CachedAttributes.RangeOf(field) is not { } range)
            return value;
        // A single-precision value is held to the bounds in its own precision: 1e-4 written in a file must pass 1e-4.
        if (value is float f)
        {
            if (f < (float)range.Min || f > (float)range.Max)
                throw Fail(file, path, $"expected a number from {Show(range.Min)} to {Show(range.Max)}, got {e.GetRawText()}");
        }
        else if (value is IConvertible number && value is not (string or bool or Enum))
        {
            // Whole numbers, double and decimal are compared as double. Text, bool and enums are
            // IConvertible too, hence their exclusion in the condition above.
            double d = number.ToDouble(CultureInfo.InvariantCulture);
            if (d < range.Min || d > range.Max)
                throw Fail(file, path, $"expected a number from {Show(range.Min)} to {Show(range.Max)}, got {e.GetRawText()}");
        }
        // For vectors the range holds for each part, not for the length: with 0 to 1, [0.5, 2] is
        // refused because of its second part.
        float[]? parts = value switch
        {
            Vector2 v => new[] { v.X, v.Y },
            Vector3 v => new[] { v.X, v.Y, v.Z },
            _ => null,
        };
        if (parts is not null && parts.Any(p => p < (float)range.Min || p > (float)range.Max))
            throw Fail(file, path, $"expected numbers from {Show(range.Min)} to {Show(range.Max)}, got {e.GetRawText()}");
        return value;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine, matching how the
    /// number is written in JSON.
    /// </summary>
    private static string Show(double d) => d.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>
    /// Names match exactly, including case. The known names are sorted because a dictionary
    /// promises no order, and the message should read the same each time.
    /// </summary>
    internal static FieldInfo FindField(Dictionary<string, FieldInfo> fields, Type type, string name, string file, string path)
    {
        if (fields.TryGetValue(name, out FieldInfo? field))
            return field;
        string known = fields.Count == 0 ? "it has none" : "known: " + string.Join(", ", fields.Keys.OrderBy(k => k, StringComparer.Ordinal));
        throw Fail(file, path + "." + name, $"{Describe(type)} has no authored field '{name}' ({known})");
    }

    /// <summary>
    /// The list is built as a real List of the element type, so it can be stored in the field
    /// directly. The index in the path is taken before it is raised, so the first item is reported
    /// as "[0]".
    /// </summary>
    private static IList ReadList(JsonElement e, Type element, string file, string path, IReferenceScope? scope)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Fail(file, path, $"expected a list of {Describe(element)}, got {Kind(e)}");
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
            list.Add(Convert(item, element, file, $"{path}[{i++}]", scope));
        return list;
    }

    /// <summary>
    /// The keys are data here, not field names, so they are kept as written. A "$" key other than
    /// "$type" does not get this far, since Convert takes such an object for a reference.
    /// </summary>
    private static object ReadDictionary(JsonElement e, Type t, string file, string path, IReferenceScope? scope)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(file, path, t, e);
        var dict = (IDictionary)Activator.CreateInstance(t)!;
        Type valueType = t.GetGenericArguments()[1];
        foreach (JsonProperty p in e.EnumerateObject())
            dict[p.Name] = Convert(p.Value, valueType, file, path + "." + p.Name, scope);
        return dict;
    }

    // Only the names as declared (for flags, joined by ", ") or a number one of them stands for: a value no case of
    // the code handles must not get in through a typo or a stray number.
    private static object ReadEnum(JsonElement e, Type t, string file, string path)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        string[] names = Enum.GetNames(t);
        if (e.ValueKind == JsonValueKind.String)
        {
            string text = e.GetString()!;
            // The separator is exactly a comma and a space, so "A,B" stays one part and is
            // refused. Checking each part against the names also stops text such as "3", which
            // Enum.Parse alone would accept as a number.
            string[] parts = flags ? text.Split(", ") : new[] { text };
            if (parts.All(part => Array.IndexOf(names, part) >= 0))
                return Enum.Parse(t, text);
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n))
        {
            object value = Enum.ToObject(t, n);
            // A flags combination usually has no name of its own, so IsDefined is false for it and
            // its bits are checked instead.
            if (Enum.IsDefined(t, value) || (flags && IsFlagsOf(t, n)))
                return value;
            throw Fail(file, path, $"expected one of {string.Join(", ", names)} (or the number of one), got {Kind(e)}");
        }
        throw Fail(file, path, $"expected one of {string.Join(", ", names)}, got {Kind(e)}");
    }

    private static bool IsFlagsOf(Type t, long n)
    {
        // Collects every bit that some declared value uses. With values 1, 2 and 4 this gives 7:
        // the number 5 has no bit outside it and passes, while 8 does and fails. Zero passes for
        // any flags type.
        long all = 0;
        foreach (object v in Enum.GetValues(t))
            all |= System.Convert.ToInt64(v, CultureInfo.InvariantCulture);
        return (n & ~all) == 0;
    }

    private static object ReadNumber(JsonElement e, Type t, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw Expected(file, path, t, e);
        try
        {
            if (t == typeof(float)) return Single(e, file, path);
            if (t == typeof(double)) return Number(e, file, path);
            if (t == typeof(decimal))
                return e.TryGetDecimal(out decimal m) ? m : throw Fail(file, path, $"{e.GetRawText()} does not fit {Describe(t)}");
            // Whole-number types go through long first, so 2.5 is refused rather than rounded.
            // ChangeType then checks the narrower range: 300 for a byte overflows, and the catch
            // below reports that it does not fit.
            if (!e.TryGetInt64(out long n))
                throw Fail(file, path, $"expected a whole number, got {e.GetRawText()}");
            return System.Convert.ChangeType(n, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Fail(file, path, $"{e.GetRawText()} does not fit {Describe(t)}");
        }
    }

    /// <summary>
    /// The finite test is needed besides the parse, since a literal such as 1e999 can parse
    /// successfully as infinity.
    /// </summary>
    private static double Number(JsonElement e, string file, string path) =>
        e.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Fail(file, path, $"{e.GetRawText()} is too large for a number");

    /// <summary>The largest size of a single-precision number in authored data: positions, sizes, speeds and scales are far smaller.</summary>
    public const float MaxMagnitude = 1e6f;

    // Infinity in a field is never meant; it would spread NaN through every pose it touches. Anything near it
    // overflows the physics' bounding boxes and the camera's matrices just as surely.
    private static float Single(JsonElement e, string file, string path)
    {
        // Narrowing can itself make infinity: 1e39 is a fine double but too large for a float. The
        // limit is inclusive, so 1000000 passes and 1000001 does not.
        float f = (float)Number(e, file, path);
        return float.IsFinite(f) && Math.Abs(f) <= MaxMagnitude ? f
            : throw Fail(file, path, $"{e.GetRawText()} is too large for a number (at most {MaxMagnitude.ToString("G", CultureInfo.InvariantCulture)} either way)");
    }

    /// <summary>
    /// The list form needs exactly count numbers; the object form may leave keys out, and those
    /// stay 0, so {"y": 2} for three parts gives 0, 2, 0. In the object form a key's position in
    /// names is its index in the result, so names must not be longer than count there. ReadColor
    /// passes four names with a count of 3, but only for lists.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, string file, string path, int count, params string[] names)
    {
        var values = new float[count];
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != count)
                throw Fail(file, path, $"expected {count} numbers, got {e.GetArrayLength()}");
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                    throw Fail(file, $"{path}[{i}]", $"expected a number, got {Kind(item)}");
                values[i] = Single(item, file, $"{path}[{i}]");
                i++;
            }
            return values;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                int i = Array.IndexOf(names, p.Name);
                if (i < 0)
                    throw Fail(file, path + "." + p.Name, $"expected only the keys {string.Join(", ", names)}");
                if (p.Value.ValueKind != JsonValueKind.Number)
                    throw Fail(file, path + "." + p.Name, $"expected a number, got {Kind(p.Value)}");
                values[i] = Single(p.Value, file, path + "." + p.Name);
            }
            return values;
        }
        throw Fail(file, path, $"expected {count} numbers [{string.Join(", ", names)}], got {Kind(e)}");
    }

    private static Quaternion ReadRotation(JsonElement e, string file, string path)
    {
        // Four numbers in a list are a quaternion. Anything else is read as three Euler angles, as
        // a list or with the keys x, y and z, so an object with a "w" key is refused.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
        {
            float[] q = ReadFloats(e, file, path, 4, "x", "y", "z", "w");
            var raw = new Quaternion(q[0], q[1], q[2], q[3]);
            // Too short to say which way it turns: normalising it would fill every transform below with NaN.
            double length = Math.Sqrt((double)q[0] * q[0] + (double)q[1] * q[1] + (double)q[2] * q[2] + (double)q[3] * q[3]);
            if (length < 1e-6)
                throw Fail(file, path, $"expected a rotation [x, y, z, w] of length 1, got one of length {Show(length)}");
            // Dividing by the length computed in double brings the parts to unit size, so
            // Normalize only has rounding left to correct: [0, 0, 0, 2] becomes [0, 0, 0, 1].
            return Quaternion.Normalize(new Quaternion((float)(raw.X / length), (float)(raw.Y / length), (float)(raw.Z / length), (float)(raw.W / length)));
        }
        float[] euler = ReadFloats(e, file, path, 3, "x", "y", "z");
        return Rotation.Euler(euler[0], euler[1], euler[2]);
    }

    private static Color ReadColor(JsonElement e, string file, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out Color c) ? c : throw Fail(file, path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"{e.GetString()}\"");
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            float[] v = ReadFloats(e, file, path, e.GetArrayLength(), "r", "g", "b", "a");
            // Alpha is 1 when only three numbers are given, so [1, 0.5, 0] is fully opaque.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw Fail(file, path, $"expected a colour \"#RRGGBB\" or [r, g, b, a], got {Kind(e)}");
    }

    private static LayerMask ReadLayerMask(JsonElement e, string file, string path)
    {
        // A number is taken as the bits of the mask themselves, not as the index of a layer: 3
        // means layers 0 and 1.
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetInt32(out int bits) ? new LayerMask(bits) : throw Fail(file, path, $"expected a 32-bit layer mask, got {e.GetRawText()}");
        if (e.ValueKind != JsonValueKind.Array)
            throw Fail(file, path, $"expected a list of layer names, got {Kind(e)}");
        int mask = 0, i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            string itemPath = $"{path}[{i++}]";
            if (item.ValueKind != JsonValueKind.String)
                throw Fail(file, itemPath, $"expected a layer name, got {Kind(item)}");
            int layer = Layers.NameToLayer(item.GetString()!);
            if (layer < 0)
                throw Fail(file, itemPath, $"no layer named '{item.GetString()}' (known: {string.Join(", ", Layers.All.Keys)})");
            // Each name sets the bit of its layer: layers 0 and 3 give 1 | 8 = 9. Naming a layer
            // twice changes nothing, and an empty list gives 0. This relies on layer numbers from
            // 0 to 31, as C# uses only the low five bits of the shift count.
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)": the
    /// compiler then knows that the path ends there, and the call fits into ?: and ?? expressions.
    /// </summary>
    internal static AuthoredDataException Fail(string file, string path, string problem) => new(file, path, problem);

    private static AuthoredDataException Expected(string file, string path, Type t, JsonElement e) =>
        Fail(file, path, $"expected {Describe(t)}, got {Kind(e)}");

    /// <summary>
    /// Quotes text from the file as it is; the exception's constructor escapes control characters
    /// when the message is built.
    /// </summary>
    internal static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// Words a type for the author of the data. Bool, float and double are tested before
    /// IsPrimitive because they are primitives too and would otherwise be called whole numbers.
    /// Other types get their article from the first letter: "an Item", but "a Door".
    /// </summary>
    internal static string Describe(Type t)
    {
        if (t == typeof(string)) return "text";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t.IsPrimitive) return "a whole number";
        return ("AEIO".Contains(t.Name[0]) ? "an " : "a ") + t.Name;
    }
}
