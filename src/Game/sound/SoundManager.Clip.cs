namespace Ortelo;

public sealed partial class SoundManager
{
    /// <summary>A clip by name: its load, its audio once loaded, and how many channels hold it.</summary>
    public sealed class Clip
    {
        int referenceCount;
        ILoadRequest? loadRequest;
        readonly bool useNativeAudio;

        public Clip(ILoadRequest loadRequest, string name, bool useNativeAudio)
        {
            this.loadRequest = loadRequest;
            Name = name;
            this.useNativeAudio = useNativeAudio;
        }

        /// <summary>The name as requested, without the root folder.</summary>
        public string Name { get; }

        /// <summary>Set when loading failed; the clip is then never played.</summary>
        public Exception? Exception { get; private set; }

        public LinkedListNode<Clip>? ListNode { get; internal set; }

        public AudioClip? AudioClip { get; private set; }

        public int ReferenceCount => referenceCount;

        public bool UseNativeAudio => useNativeAudio;

        public bool Loading => AudioClip == null && Exception == null;

        public bool Referenced => referenceCount > 0;

        /// <summary>Seconds of audio; 0 until loaded.</summary>
        public float Length => AudioClip?.Length ?? 0f;

        public void Refer() => referenceCount++;

        public void Release() => referenceCount--;

        public void ManualUpdate(float deltaTime)
        {
            if (!Loading || loadRequest == null || !loadRequest.IsDone) return;
            var asset = loadRequest.Asset;
            string message;
            if (asset == null)
            {
                message = "can't load asset name=" + Name;
            }
            else if (asset is AudioClip audio)
            {
                AudioClip = audio;
                return;
            }
            else
            {
                message = "the asset is not AudioClip type=" + asset.GetType().Name;
            }
            // Failed clips stay cached in this state, so the message is written once.
            Exception = new InvalidOperationException(message);
            Log.Exception(Exception);
        }

        public void Dispose()
        {
            // The engine's clips are plain managed buffers: once the resource cache forgets this one
            // too, it goes as soon as no source plays it, and a later request reads the file again.
            loadRequest?.Release();
            loadRequest = null;
        }
    }
}
