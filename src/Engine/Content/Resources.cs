using System.Collections.Concurrent;

namespace Bumpfall.Engine;

/// <summary>
/// Loads assets by resource path (relative to the content root, without extension). A path that is
/// absolute, climbs with "..", or otherwise leaves the root is a miss with a warning.
/// Loaded assets are cached by path and type until <see cref="UnloadUnusedAssets"/> finds them unused or <see cref="Reset"/>.
/// </summary>
public static class Resources
{
    static readonly List<(string Extension, ResourceLoader Loader)> loaders = new();
    static readonly ConcurrentDictionary<(string, Type), object?> cache = new();
    // The files each cached asset was built from (its own and every nested one), so a cache hit still tells a recorder.
    static readonly ConcurrentDictionary<(string, Type), string[]> filesOf = new();
    // Assets asked for since the last unload: what the running level uses, which an unload keeps.
    static readonly ConcurrentDictionary<(string, Type), byte> used = new();
    [ThreadStatic] static List<HashSet<string>>? recorders;
    static readonly List<(Type Type, Func<string, object?> Factory)> builtIns = new();
    static string root = Path.GetFullPath("content");

    /// <summary>The content folder, absolute.</summary>
    public static string Root
    {
        get => root;
        set
        {
            root = Path.GetFullPath(value);
            ClearCache();
        }
    }

    /// <summary>Adds a loader for files with <paramref name="extension"/> (".json", ".wav"...), tried in registration order.</summary>
    internal static void RegisterLoader(string extension, ResourceLoader loader)
    {
        lock (loaders)
        {
            loaders.RemoveAll(l => l.Extension == extension && l.Loader == loader);
            loaders.Add((extension, loader));
        }
    }

    /// <summary>Assets that exist without a file, named "prefix:name" (for example "primitive:cube").</summary>
    internal static void RegisterBuiltIn(Type type, Func<string, object?> factory)
    {
        lock (builtIns) builtIns.Add((type, factory));
    }

    /// <summary>Loads the asset at <paramref name="path"/> as T, or null when there is none or it is bad.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var key = (path, type);
        if (cache.TryGetValue(key, out var cached))
        {
            used.TryAdd(key, 0);
            if (recorders is { Count: > 0 } && filesOf.TryGetValue(key, out var known)) Note(known);
            return cached;
        }
        using var own = RecordFiles();
        object? asset = LoadUncached(path, type);
        // Misses are not cached, so content fixed on disk loads next time.
        if (asset != null)
        {
            filesOf[key] = [.. own.Files];
            cache[key] = asset;
            used.TryAdd(key, 0);
        }
        return asset;
    }

    /// <summary>
    /// Collects the full paths of every content file that loads on this thread read (or, from the cache,
    /// were built from) until the record is disposed. Records nest; each sees everything inside it.
    /// </summary>
    public static FileRecord RecordFiles()
    {
        var record = new FileRecord();
        (recorders ??= new()).Add(record.set);
        return record;
    }

    static void Note(IEnumerable<string> files)
    {
        if (recorders == null) return;
        foreach (var set in recorders)
        {
            foreach (string f in files) set.Add(f);
        }
    }

    /// <summary>The files read while it was open; see <see cref="RecordFiles"/>.</summary>
    public sealed class FileRecord : IDisposable
    {
        internal readonly HashSet<string> set = new(StringComparer.Ordinal);

        public IReadOnlyCollection<string> Files => set;

        public void Dispose() => recorders?.Remove(set);
    }

    /// <summary>Forgets every cached asset built from any of <paramref name="files"/> (full paths), so the next load reads them again.</summary>
    public static int Forget(IEnumerable<string> files)
    {
        var changed = new HashSet<string>(files, StringComparer.Ordinal);
        int dropped = 0;
        foreach (var (key, built) in filesOf)
        {
            if (!Array.Exists(built, changed.Contains)) continue;
            filesOf.TryRemove(key, out _);
            if (cache.TryRemove(key, out _)) dropped++;
        }
        return dropped;
    }

    /// <summary>Loads on a worker thread; poll the request each frame or yield it from a routine.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var key = (path, type);
        if (cache.TryGetValue(key, out var cached))
        {
            used.TryAdd(key, 0);
            return new ResourceRequest(cached) { Path = path };
        }
        return new ResourceRequest(Task.Run(() => Load(path, type))) { Path = path };
    }

    /// <summary>Forgets one cached asset so that its next load reads the file again; false when it was not cached.</summary>
    public static bool Unload(string path, Type type)
    {
        filesOf.TryRemove((path, type), out _);
        return cache.TryRemove((path, type), out _);
    }

    public static bool Unload<T>(string path) where T : class => Unload(path, typeof(T));

    /// <summary>
    /// Forgets the cached assets nobody asked for since the previous unload, so their next load reads
    /// them again; what the running level loaded stays, and its restart neither reads nor parses it
    /// again. Completes at once.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        foreach (var (key, _) in cache)
        {
            if (used.ContainsKey(key)) continue;
            cache.TryRemove(key, out _);
            filesOf.TryRemove(key, out _);
        }
        used.Clear();
        return CompletedOperation.Instance;
    }

    /// <summary>Whether a file for <paramref name="path"/> exists under the root (any registered extension).</summary>
    public static bool Exists(string path) => FindFile(path, warn: false) != null;

    /// <summary>
    /// The full path of the file for a resource path, or null. Refuses paths that leave the root.
    /// </summary>
    internal static string? FindFile(string path, bool warn = true)
    {
        string? safe = ResolveInsideRoot(path, warn);
        if (safe == null) return null;
        lock (loaders)
        {
            foreach (var (ext, _) in loaders)
            {
                string candidate = safe + ext;
                if (File.Exists(candidate)) return StaysInsideRoot(candidate, warn) ? candidate : null;
            }
        }
        return File.Exists(safe) && StaysInsideRoot(safe, warn) ? safe : null;
    }

    /// <summary>
    /// Whether the file, with every link on its way resolved, is still under the root: a link inside
    /// content/ must not lead the game to open a file elsewhere.
    /// </summary>
    public static bool StaysInsideRoot(string fullPath, bool warn = true)
    {
        string? real = RealPath(fullPath, 0);
        string realRoot = RealPath(root, 0) ?? root;
        string rootWithSep = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        if (real != null && real.StartsWith(rootWithSep, StringComparison.Ordinal)) return true;
        if (warn) Log.Error($"{RelativeToRoot(fullPath)}: a link that leads out of the content folder{(real != null ? " (to " + real + ")" : "")}; refused.");
        return false;
    }

    /// <summary>The path with every symbolic link in it resolved, or null for a loop of links.</summary>
    static string? RealPath(string fullPath, int depth)
    {
        if (depth > 32) return null;
        string full = Path.GetFullPath(fullPath);
        string? start = Path.GetPathRoot(full);
        if (string.IsNullOrEmpty(start)) return full;
        string current = start;
        foreach (string part in full[start.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            string? target = info.Exists ? info.LinkTarget : null;
            if (target != null)
            {
                string? resolved = RealPath(Path.Combine(current, target), depth + 1);
                if (resolved == null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Maps a resource path to a full path under the root, or null (with a warning) when it would leave it.</summary>
    public static string? ResolveInsideRoot(string path, bool warn = true)
    {
        string normal = path.Replace('\\', '/');
        bool bad = Path.IsPathRooted(normal) || normal.StartsWith('/') || normal.Contains(':')
            || Array.IndexOf(normal.Split('/'), "..") >= 0;
        string full = bad ? "" : Path.GetFullPath(Path.Combine(root, normal));
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (bad || !full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            if (warn) Log.Warning($"Resource path '{path}' leaves the content folder; refused.");
            return null;
        }
        return full;
    }

    static object? LoadUncached(string path, Type type)
    {
        int colon = path.IndexOf(':');
        if (colon > 0)
        {
            lock (builtIns)
            {
                foreach (var (t, factory) in builtIns)
                {
                    if (!type.IsAssignableFrom(t)) continue;
                    var made = factory(path);
                    if (made != null) return made;
                }
            }
        }
        string? safe = ResolveInsideRoot(path);
        if (safe == null) return null;
        (string, ResourceLoader)[] snapshot;
        lock (loaders) snapshot = loaders.ToArray();
        foreach (var (ext, loader) in snapshot)
        {
            string file = safe + ext;
            if (!File.Exists(file)) continue;
            if (!StaysInsideRoot(file)) return null;
            // Noted before it is read: a broken file is still one to watch for its fix.
            Note([file]);
            try
            {
                var asset = loader(file, path, type);
                if (asset != null && type.IsInstanceOfType(asset)) return asset;
            }
            catch (Exception e)
            {
                Log.Error($"{RelativeToRoot(file)}: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>A file name as shown in messages: relative to the content root.</summary>
    public static string RelativeToRoot(string fullPath)
    {
        string rel = Path.GetRelativePath(root, fullPath).Replace('\\', '/');
        return "content/" + rel;
    }

    /// <summary>Drops the cache; loaders and built-ins stay.</summary>
    public static void Reset() => ClearCache();

    static void ClearCache()
    {
        cache.Clear();
        filesOf.Clear();
        used.Clear();
    }

    sealed class CompletedOperation : AsyncOperation
    {
        public static readonly CompletedOperation Instance = new();

        public override bool IsDone => true;
    }
}
