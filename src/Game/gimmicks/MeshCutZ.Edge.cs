public static partial class MeshCutZ
{
    /// <summary>One edge of a cut-face outline, as vertex indices of one output half.</summary>
    internal struct Edge
    {
        public int from;
        public int to;

        public Edge(int from, int to)
        {
            this.from = from;
            this.to = to;
        }

        public override readonly string ToString() => $"({from} → {to})";
    }
}
