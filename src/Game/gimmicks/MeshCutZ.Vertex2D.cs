public static partial class MeshCutZ
{
    /// <summary>An outline vertex in the cut plane's 2D frame.</summary>
    internal struct Vertex2D
    {
        public int index;
        public Vector2 pos;

        public Vertex2D(int index, Vector2 pos)
        {
            this.index = index;
            this.pos = pos;
        }
    }
}
