using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// Pointers set by a script, for the headless host and tests. A pointer stays reported with its
/// last position and pressed state until it is removed.
/// </summary>
public sealed class ScriptedPointerSource : IPointerSource
{
    readonly List<PointerState> pointers = new();

    /// <summary>Reports pointer <paramref name="id"/> at <paramref name="position"/> (pixels, bottom-left origin) from the next poll on.</summary>
    public void Set(int id, Vector2 position, bool down)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != id) continue;
            pointers[i] = new PointerState(id, position, down);
            return;
        }
        pointers.Add(new PointerState(id, position, down));
    }

    /// <summary>Stops reporting the pointer, as when a finger leaves the screen.</summary>
    internal void Remove(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id == id) { pointers.RemoveAt(i); return; }
        }
    }

    public void Poll(List<PointerState> into)
    {
        for (int i = 0; i < pointers.Count; i++) into.Add(pointers[i]);
    }
}
