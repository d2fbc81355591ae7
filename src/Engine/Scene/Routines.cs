using System.Collections;

namespace Bumpfall.Engine;

/// <summary>The frame routines of the scene, resumed once per frame in start order.</summary>
internal static class Routines
{
    static readonly List<Routine> running = new();
    static Routine[] snapshot = new Routine[16];

    public static Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy) { r.Stop(); return r; }
        running.Add(r);
        r.Step();
        return r;
    }

    public static void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner) running[i].Stop();
        }
    }

    /// <summary>Resumes every routine that was running when the phase began.</summary>
    public static void ResumeAll()
    {
        int n = running.Count;
        if (snapshot.Length < n) snapshot = new Routine[Math.Max(n, snapshot.Length * 2)];
        running.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var r = snapshot[i];
            // A routine ends with its owner's object: destroyed or deactivated.
            if (!r.IsDone && (!r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy)) r.Stop();
            r.Step();
            snapshot[i] = null!;
        }
        running.RemoveAll(static r => r.IsDone);
    }

    public static int Count => running.Count;

    public static void Clear()
    {
        foreach (var r in running) r.Stop();
        running.Clear();
    }
}
