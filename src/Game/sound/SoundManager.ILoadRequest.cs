namespace Ortelo;

public sealed partial class SoundManager
{
    /// <summary>An asynchronous asset load that is polled once per frame.</summary>
    public interface ILoadRequest
    {
        bool IsDone { get; }

        /// <summary>The loaded asset once done; none when the load missed.</summary>
        object? Asset { get; }

        /// <summary>Lets the loader forget the asset (the clip was evicted); the next load reads it again.</summary>
        void Release()
        {
        }
    }

    /// <summary>The engine's asynchronous resource load of an audio clip.</summary>
    sealed class ResourceLoadRequest(ResourceRequest request) : ILoadRequest
    {
        public bool IsDone => request.IsDone;

        public object? Asset => request.Asset;

        public void Release()
        {
            if (request.Path.Length > 0) Resources.Unload<AudioClip>(request.Path);
        }

        public static ILoadRequest Start(string path) => new ResourceLoadRequest(Resources.LoadAsync<AudioClip>(path));
    }
}
