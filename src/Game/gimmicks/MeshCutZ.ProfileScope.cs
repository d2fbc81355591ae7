public static partial class MeshCutZ
{
    /// <summary>Marks a phase of the cut for a profiler; costs nothing by itself.</summary>
    internal readonly struct ProfileScope : IDisposable
    {
        public ProfileScope(string name)
        {
        }

        public void Dispose()
        {
        }
    }
}
