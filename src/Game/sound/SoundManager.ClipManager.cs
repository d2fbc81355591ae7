namespace Ortelo;

public sealed partial class SoundManager
{
    /// <summary>
    /// Loads clips by name, keeps them by recency of request and evicts unreferenced ones once the
    /// cache grows beyond its size.
    /// </summary>
    public sealed class ClipManager
    {
        Dictionary<string, Clip>? clips = new();
        LinkedList<Clip>? rankedClips = new();
        readonly int cacheSize;
        readonly string rootPath;
        readonly Func<string, ILoadRequest> startLoad;

        public ClipManager(string? rootPath, int cacheSize)
            : this(rootPath, cacheSize, ResourceLoadRequest.Start)
        {
        }

        /// <summary>As the engine-backed constructor, with <paramref name="startLoad"/> starting each load by resource path.</summary>
        public ClipManager(string? rootPath, int cacheSize, Func<string, ILoadRequest> startLoad)
        {
            this.rootPath = string.IsNullOrEmpty(rootPath) ? "" : rootPath + "/";
            this.cacheSize = cacheSize;
            this.startLoad = startLoad;
        }

        public string RootPath => rootPath;

        public int CacheSize => cacheSize;

        public int Count => clips?.Count ?? 0;

        /// <summary>The cached clip names from most to least recently requested.</summary>
        public IEnumerable<string> NamesByRecency
        {
            get
            {
                if (rankedClips == null) yield break;
                foreach (var c in rankedClips) yield return c.Name;
            }
        }

        /// <summary>The cached clip, promoted to most recent, or a new one whose load has started. Adds no reference.</summary>
        public Clip Load(string name, bool useNativeAudio)
        {
            var (map, list) = Live();
            if (map.TryGetValue(name, out var cached))
            {
                var node = cached.ListNode!;
                list.Remove(node);
                list.AddFirst(node);
                return cached;
            }
            var clip = new Clip(startLoad(rootPath + name), name, useNativeAudio);
            map.Add(name, clip);
            clip.ListNode = list.AddFirst(clip);
            return clip;
        }

        public Clip? Find(string name) => clips != null && clips.TryGetValue(name, out var c) ? c : null;

        public bool IsLoading(string name) => Find(name) is { Loading: true };

        public float GetClipLength(string name) => Find(name)?.Length ?? 0f;

        /// <summary>Releases one reference and unloads the clip once nobody uses it.</summary>
        public void TryUnload(string name)
        {
            var clip = Find(name);
            if (clip == null) return;
            clip.Release();
            if (clip.ReferenceCount < 1 && !clip.Loading) Unload(clip);
        }

        public void UnloadUnused()
        {
            if (rankedClips == null) return;
            var node = rankedClips.First;
            while (node != null)
            {
                var next = node.Next;
                if (node.Value.ReferenceCount < 1 && !node.Value.Loading) Unload(node.Value);
                node = next;
            }
        }

        public void Unload(Clip clip)
        {
            if (clips == null || rankedClips == null) return;
            clips.Remove(clip.Name);
            if (clip.ListNode?.List == rankedClips) rankedClips.Remove(clip.ListNode);
            clip.Dispose();
        }

        public void ManualUpdate(float deltaTime)
        {
            if (clips == null || rankedClips == null) return;
            for (var node = rankedClips.First; node != null; node = node.Next) node.Value.ManualUpdate(deltaTime);

            // From the least recently requested end; held and loading clips are passed over.
            var n = rankedClips.Last;
            while (n != null && clips.Count > cacheSize)
            {
                var previous = n.Previous;
                if (n.Value.ReferenceCount < 1 && !n.Value.Loading) Unload(n.Value);
                n = previous;
            }
        }

        public void Dispose()
        {
            if (rankedClips != null)
            {
                for (var node = rankedClips.First; node != null; node = node.Next) node.Value.Dispose();
            }
            clips = null;
            rankedClips = null;
        }

        (Dictionary<string, Clip>, LinkedList<Clip>) Live()
            => clips != null && rankedClips != null ? (clips, rankedClips) : throw new ObjectDisposedException(nameof(ClipManager));
    }
}
