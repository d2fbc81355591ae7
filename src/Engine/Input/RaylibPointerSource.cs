using System.Numerics;
using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>
/// The window's mouse and touches. The mouse is always reported (id −1, pressed while the left
/// button is held); touches with their ids. Raylib's top-left positions become bottom-left, y up.
/// Needs an open Raylib window.
/// </summary>
internal sealed class RaylibPointerSource : IPointerSource
{
    public void Poll(List<PointerState> pointers)
    {
        float height = RL.Raylib.GetScreenHeight();
        Vector2 mouse = RL.Raylib.GetMousePosition();
        bool mouseDown = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        pointers.Add(new PointerState(EventSystem.MousePointerId, new Vector2(mouse.X, height - mouse.Y), mouseDown));

        int touches = RL.Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            Vector2 p = RL.Raylib.GetTouchPosition(i);
            // On the desktop Raylib mirrors the held mouse as touch 0; the mouse pointer already covers it.
            if (mouseDown && Vector2.DistanceSquared(p, mouse) < 0.25f) continue;
            int id = RL.Raylib.GetTouchPointId(i);
            if (id == EventSystem.MousePointerId) continue;
            pointers.Add(new PointerState(id, new Vector2(p.X, height - p.Y), true));
        }
    }
}
