namespace Bumpfall.Engine;

/// <summary>The live cameras, lights, renderers and effects, kept in the order they became live.</summary>
internal static class RenderRegistry
{
    internal static readonly List<MeshRenderer> renderers = new();
    internal static readonly List<Camera> cameras = new();
    internal static readonly List<Light> lights = new();
    internal static readonly List<ParticleSystem> particles = new();
    internal static readonly List<TrailRenderer> trails = new();
    internal static readonly List<ContactShadow> contactShadows = new();

    static bool installed;

    /// <summary>Starts tracking renderers, cameras and lights as they join and leave the scene; once.</summary>
    internal static void Install()
    {
        if (installed) return;
        installed = true;
        Scene.AddComponentListener(Added, Removed);
    }

    static void Added(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: AddOnce(renderers, r); break;
            case Camera cam: AddOnce(cameras, cam); break;
            case Light l: AddOnce(lights, l); break;
            case ParticleSystem p: AddOnce(particles, p); break;
            case TrailRenderer t: AddOnce(trails, t); break;
            case ContactShadow s: AddOnce(contactShadows, s); break;
        }
    }

    static void Removed(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: renderers.Remove(r); break;
            case Camera cam: cameras.Remove(cam); break;
            case Light l: lights.Remove(l); break;
            case ParticleSystem p: particles.Remove(p); break;
            case TrailRenderer t: trails.Remove(t); break;
            case ContactShadow s: contactShadows.Remove(s); break;
        }
    }

    static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>The first live light, the one that casts the shadow.</summary>
    internal static Light? MainLight => lights.Count > 0 ? lights[0] : null;
}
