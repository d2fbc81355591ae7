/// <summary>Shows a bumpy surface: draws the same pyramids that the surface gives its collider.</summary>
public sealed class BumpySurfaceView : Component, IStart
{
    public void Start()
    {
        var surface = GetComponent<BumpySurface>();
        var filter = GetComponent<MeshFilter>();
        if (surface == null || filter == null)
        {
            Log.Error($"BumpySurfaceView '{Name}' needs a BumpySurface and a MeshFilter on its object.");
            return;
        }
        // The surface builds its collider mesh in its own Start; reuse it when it ran first.
        var collider = GetComponent<MeshCollider>();
        filter.SharedMesh = collider?.SharedMesh ?? surface.GenerateMesh();
    }
}
