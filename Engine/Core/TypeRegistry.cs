/*
 * Resolves a type name from data to a loaded type that fits a required base type. A lookup first
 * compares the number of loaded assemblies with the number at the last scan, and scans newcomers
 * under a lock when it differs. Lookups then read the published name table without the lock. If
 * nothing fits, referenced assemblies are loaded and the lookup runs once more, its own refresh
 * picking up what was loaded.
 */
using System.Reflection;

namespace Engine.Core;

/// <summary>Finds types named in authored data, by full name or, when unambiguous, by short name.</summary>
internal static class TypeRegistry
{
    // Replaced whole, never edited, so a scene parse on a worker never reads a half-built table.
    private static volatile Dictionary<string, Type[]> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Written after the new table is published, so a thread that sees this count also sees the
    /// types that came with it.
    /// </summary>
    private static int _scannedAssemblies;
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly object Gate = new();

    public static Type? Find(string name, Type baseType, out string? problem)
    {
        problem = null;
        // Filtering by base type comes before counting: if A.Door and B.Door both exist but only
        // A.Door derives from the base type, "Door" resolves to A.Door without ambiguity.
        Type[] candidates = Candidates(name).Where(baseType.IsAssignableFrom).ToArray();
        if (candidates.Length == 0)
        {
            LoadReferencedAssemblies();
            candidates = Candidates(name).Where(baseType.IsAssignableFrom).ToArray();
        }
        if (candidates.Length == 1)
            return candidates[0];
        problem = candidates.Length == 0
            ? $"no type named '{name}' that is a {baseType.Name}"
            : $"the type name '{name}' is ambiguous; use one of {string.Join(", ", candidates.Select(c => c.FullName))}";
        return null;
    }

    private static IEnumerable<Type> Candidates(string name)
    {
        Refresh();
        return _byName.TryGetValue(name, out Type[]? types) ? types : Array.Empty<Type>();
    }

    // Only assemblies loaded since the last look are scanned: a platform assembly loading mid-parse (the JSON writer's
    // encoder, say) adds nothing and must not cost a scan of every game type again.
    private static void Refresh()
    {
        Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == Volatile.Read(ref _scannedAssemblies))
            return;
        lock (Gate)
        {
            // Another thread may have finished the same scan while this one waited for the lock.
            if (assemblies.Length == _scannedAssemblies)
                return;
            Dictionary<string, List<Type>>? map = null;
            foreach (Assembly a in assemblies)
            {
                // Adding comes first in the test, so skipped assemblies are remembered too and not
                // examined again.
                if (!Scanned.Add(a) || a.IsDynamic || IsPlatformAssembly(a))
                    continue;
                Type[] types;
                // When some types fail to load, the exception's array holds null in their places;
                // the rest are still registered.
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (Type t in types)
                {
                    if (t.IsGenericTypeDefinition || t.FullName is null)
                        continue;
                    map ??= new Dictionary<string, List<Type>>(StringComparer.Ordinal);
                    Add(map, t.FullName, t);
                    Add(map, t.Name, t);
                }
            }
            if (map is not null)
            {
                var byName = new Dictionary<string, Type[]>(_byName, StringComparer.Ordinal);
                // Merging with known types keeps a short name shared across assemblies ambiguous.
                // Distinct matters for a type without a namespace: its full and short names are
                // equal, so it was added twice under one key and would otherwise clash with
                // itself.
                foreach (var (k, v) in map)
                    byName[k] = (byName.TryGetValue(k, out Type[]? known) ? known.Concat(v) : v).Distinct().ToArray();
                _byName = byName;
            }
            Volatile.Write(ref _scannedAssemblies, assemblies.Length);
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out List<Type>? list))
            map[key] = list = new List<Type>();
        list.Add(t);
    }

    private static bool IsPlatformAssembly(Assembly a)
    {
        string name = a.GetName().Name ?? "";
        return name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name == "mscorlib" || name == "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal);
    }

    // Game assemblies load lazily; a type named in data may live in one nothing has touched yet.
    private static void LoadReferencedAssemblies()
    {
        // Simple names already loaded or tried are skipped, which also ends the walk when
        // assemblies reference each other.
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !IsPlatformAssembly(a)));
        while (queue.Count > 0)
            foreach (AssemblyName r in queue.Dequeue().GetReferencedAssemblies())
            {
                if (r.Name is null || !seen.Add(r.Name) || r.Name.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal))
                    continue;
                // Queuing each loaded assembly makes the walk transitive; a reference that cannot
                // be loaded is passed over.
                try { queue.Enqueue(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
    }
}
