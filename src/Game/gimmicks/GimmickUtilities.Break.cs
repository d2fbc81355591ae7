public static partial class GimmickUtilities
{
    // A piece whose every cut leaves one side empty (all its vertices on one point) would be cut forever.
    const int MaxOneSidedCutsInARow = 64;

    /// <summary>
    /// Cuts the object of <paramref name="target"/> into a random number of fragments in
    /// [min, max) and destroys it; the fragments share its mass and render the cut faces with
    /// <paramref name="cutFaceMaterial"/>. Empty when the object lacks a part or has an empty mesh.
    /// </summary>
    public static List<RigidBody> BreakObject(RigidBody target, int fragmentCountMin, int fragmentCountMax, Material? cutFaceMaterial)
    {
        ValidateRange(ref fragmentCountMin, ref fragmentCountMax);
        return BreakObject(target, () => GameRandom.Range(fragmentCountMin, fragmentCountMax), cutFaceMaterial, randomDirection);
    }

    static readonly Func<Vector3> randomDirection = () => GameRandom.InsideUnitSphere;

    // The count is drawn only once the object turns out breakable, as it always was.
    static List<RigidBody> BreakObject(RigidBody target, Func<int> fragmentCount, Material? cutFaceMaterial, Func<Vector3> direction)
    {
        var o = target.SceneObject;
        var filter = o.GetComponent<MeshFilter>();
        var renderer = o.GetComponent<MeshRenderer>();
        var collider = o.GetComponent<MeshCollider>();
        var body = o.GetComponent<RigidBody>();
        var fragments = new List<RigidBody>();
        if (filter == null || renderer == null || collider == null || body == null) return fragments;
        // Nothing to cut: the object stays as it is rather than vanishing.
        if (filter.SharedMesh == null || filter.SharedMesh.VertexCount == 0) return fragments;

        var shared = renderer.SharedMaterials;
        var materials = new Material?[shared.Length + 1];
        for (int i = 0; i < shared.Length; i++) materials[i] = shared[i] == null ? null : new Material(shared[i]!);
        materials[^1] = cutFaceMaterial;

        int count = fragmentCount();
        var t = o.Transform;
        var pieces = BreakMesh(filter.SharedMesh, t.LossyScale, count, shared.Length, direction);
        if (pieces.Length == 0) return fragments;
        // Normally pieces.Length == count; if cutting gave up early the masses still add up.
        float mass = body.Mass / pieces.Length;
        for (int j = 0; j < pieces.Length; j++)
        {
            fragments.Add(InstantiateFragment(t.Parent, pieces[j], materials, t.Position, t.LocalScale, t.Rotation, mass));
        }
        Scene.Destroy(o);
        return fragments;
    }

    /// <summary>
    /// Splits <paramref name="target"/> into <paramref name="count"/> pieces, breadth-first, each cut
    /// through the centre of the oldest piece's bounds along a random normal stretched by
    /// <paramref name="scale"/>. Cut faces go to submesh <paramref name="cutFaceSubMeshIndex"/>.
    /// </summary>
    public static Mesh[] BreakMesh(Mesh target, Vector3 scale, int count, int cutFaceSubMeshIndex)
        => BreakMesh(target, scale, count, cutFaceSubMeshIndex, randomDirection);

    static Mesh[] BreakMesh(Mesh target, Vector3 scale, int count, int cutFaceSubMeshIndex, Func<Vector3> direction)
    {
        if (count <= 1) return [target];
        // Pieces stay in pooled buffers between cuts; only the final ones become meshes.
        var queue = new Queue<MeshCutZ.MeshMaker>();
        var piece = new MeshCutZ.MeshBuffer(target);
        int oneSided = 0;
        try
        {
            while (true)
            {
                var r = direction();
                var normal = SafeNormalize(new Vector3(scale.X * r.X, scale.Y * r.Y, scale.Z * r.Z));
                normal = SafeNormalize(normal);
                var centre = piece.bounds.Center;
                var plane = new Plane(normal, -Vector3.Dot(normal, centre));
                MeshCutZ.Cut(piece, plane, cutFaceSubMeshIndex, out var front, out var back);
                piece.Dispose();
                bool hasFront = front.vertexCount > 0, hasBack = back.vertexCount > 0;
                Keep(queue, front, hasFront);
                Keep(queue, back, hasBack);
                if (hasFront && hasBack) oneSided = 0;
                else if (++oneSided >= MaxOneSidedCutsInARow)
                {
                    Log.Warning($"BreakMesh: '{target.Name}' could not be cut into {count} pieces; stopping at {queue.Count}.");
                    break;
                }
                if (queue.Count >= count || !TryDequeue(queue, out var next)) break;
                piece = new MeshCutZ.MeshBuffer(next);
                next.Dispose();
            }
            var pieces = new Mesh[queue.Count];
            for (int i = 0; i < pieces.Length; i++)
            {
                using var half = queue.Dequeue();
                pieces[i] = half.BuildMesh();
            }
            return pieces;
        }
        finally
        {
            piece.Dispose();
            while (queue.Count > 0) queue.Dequeue().Dispose();
        }
    }

    static void Keep(Queue<MeshCutZ.MeshMaker> queue, MeshCutZ.MeshMaker half, bool keep)
    {
        if (keep) queue.Enqueue(half);
        else half.Dispose();
    }

    static bool warmedUp;

    /// <summary>
    /// Breaks a throwaway cube once, away from everything and out of the world again before any
    /// step, so that the first real break of the session does not compile the cutter, the hulls
    /// and the fragment spawning while the game runs: that took about 60 ms, four frames. Draws
    /// nothing from <see cref="GameRandom"/>, so seeded runs go on as before. Once per process.
    /// </summary>
    public static void WarmUpBreaking()
    {
        if (warmedUp) return;
        warmedUp = true;
        BreakThrowawayCube();
    }

    /// <summary>The warm-up itself, every time it is called.</summary>
    internal static void BreakThrowawayCube()
    {
        Vector3[] directions = [new(0.3f, 1f, 0.2f), new(1f, -0.2f, 0.4f), new(-0.3f, 0.1f, 1f)];
        int next = 0;
        var mesh = Primitives.Cube();
        var o = new SceneObject("Break warm-up");
        o.Transform.Position = new Vector3(0f, -10000f, 0f);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterials = [new Material(MaterialShader.Lit, Color.White)];
        var body = o.AddComponent<RigidBody>();
        var collider = o.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = mesh;
        var fragments = BreakObject(body, () => 4, null, () => directions[next++ % directions.Length]);
        for (int i = 0; i < fragments.Count; i++)
        {
            // As a breakable pushes its fragments apart, so that path is compiled too.
            fragments[i].AddForce(Vector3.UnitY, ForceMode.Impulse);
            Scene.DestroyImmediate(fragments[i].SceneObject);
        }
        Scene.DestroyImmediate(o);
    }

    /// <summary>A new physics object "Fragment" with the piece as its mesh and convex collider.</summary>
    public static RigidBody InstantiateFragment(Transform? parent, Mesh mesh, Material?[] materials, Vector3 position, Vector3 scale, Quaternion rotation, float mass)
    {
        var o = new SceneObject("Fragment");
        o.Transform.SetParent(parent, false);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.Transform.Rotation = rotation;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterials = materials;
        // The body goes on before the collider so the hull is built once, as a moving shape.
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = true;
        body.Mass = mass;
        var collider = o.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = mesh;
        o.AddComponent<Shard>().Register();
        return body;
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
