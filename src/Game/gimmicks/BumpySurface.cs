/// <summary>
/// An uneven collision floor: before its first frame it builds a grid of small pyramids, over a
/// square or only inside its inscribed circle, for the object's mesh collider. It draws nothing.
/// </summary>
public sealed partial class BumpySurface : Component, IStart
{
    [SerializeField] bool circle;
    [SerializeField] float size;
    [SerializeField] int division;
    [SerializeField] float height;

    public bool Circle => circle;

    public float Size => size;

    public int Division => division;

    public float Height => height;

    /// <summary>Sets the shape when the surface is built in code rather than from a template.</summary>
    public void Setup(bool circle, float size, int division, float height)
    {
        this.circle = circle;
        this.size = size;
        this.division = division;
        this.height = height;
    }

    /// <summary>Before the first frame: the generated mesh becomes the shared mesh of the object's mesh collider.</summary>
    public void Start()
    {
        var mesh = GenerateMesh();
        Utilities.GetOrAddComponent<MeshCollider>(SceneObject).SharedMesh = mesh;
    }

    /// <summary>The mesh this surface's settings describe.</summary>
    public Mesh GenerateMesh()
    {
        if (division < 1) Log.Warning($"BumpySurface on '{SceneObject.Name}': division {division} is below 1; using 1.");
        return circle
            ? GenerateMeshBasedRectangleInCircle(size * 0.5f, division, height)
            : GenerateMeshBasedRectangle(size, division, height);
    }

    /// <summary>Pyramids on a <paramref name="division"/>² grid over a square of side <paramref name="size"/> (m), centred on the origin.</summary>
    public static Mesh GenerateMeshBasedRectangle(float size, int division, float height)
        => Generate(size, division, height, inCircle: false);

    /// <summary>The same grid over the square around the circle, keeping only the triangles strictly inside it.</summary>
    public static Mesh GenerateMeshBasedRectangleInCircle(float radius, int division, float height)
        => Generate(radius * 2f, division, height, inCircle: true);

    static Mesh Generate(float length, int division, float height, bool inCircle)
    {
        // The grid needs one cell at least.
        int d = Math.Max(1, division);
        float step = length / d;
        float half = length / 2f;
        float radiusSquared = half * half;
        int corners = (d + 1) * (d + 1);
        var buffer = new MeshBuffer(corners + d * d, 12 * d * d);
        for (int i = 0; i <= d; i++)
        {
            for (int j = 0; j <= d; j++) buffer.AddVertex(new Vector3(step * j - half, 0f, step * i - half));
        }
        for (int i = 0; i < d; i++)
        {
            for (int j = 0; j < d; j++) buffer.AddVertex(new Vector3(step * (j + 0.5f) - half, height, step * (i + 0.5f) - half));
        }
        for (int i = 0; i < d; i++)
        {
            for (int j = 0; j < d; j++)
            {
                int ll = i * (d + 1) + j;
                int lr = ll + 1;
                int ul = (i + 1) * (d + 1) + j;
                int ur = ul + 1;
                int c = corners + i * d + j;
                if (!inCircle)
                {
                    buffer.SetTriangle(ll, c, lr);
                    buffer.SetTriangle(lr, c, ur);
                    buffer.SetTriangle(ur, c, ul);
                    buffer.SetTriangle(ul, c, ll);
                    continue;
                }
                if (!Inside(buffer, c, radiusSquared)) continue;
                // Rim cells keep only the sides whose two corners lie inside.
                if (Inside(buffer, ll, radiusSquared) && Inside(buffer, lr, radiusSquared)) buffer.SetTriangle(ll, c, lr);
                if (Inside(buffer, lr, radiusSquared) && Inside(buffer, ur, radiusSquared)) buffer.SetTriangle(lr, c, ur);
                if (Inside(buffer, ur, radiusSquared) && Inside(buffer, ul, radiusSquared)) buffer.SetTriangle(ur, c, ul);
                if (Inside(buffer, ul, radiusSquared) && Inside(buffer, ll, radiusSquared)) buffer.SetTriangle(ul, c, ll);
            }
        }
        return buffer.CreateMesh();
    }

    static bool Inside(MeshBuffer buffer, int index, float radiusSquared)
        => Utilities.OverrideY(buffer.GetVertexPos(index), 0f).LengthSquared() < radiusSquared;
}
