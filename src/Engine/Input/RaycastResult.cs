using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>One object under a pointer, as a raycaster reports it.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;

    /// <summary>The raycaster that found the hit; null for the UI.</summary>
    public BaseRaycaster? Module;

    /// <summary>Distance from the camera, metres (0 for the UI).</summary>
    public float Distance;

    /// <summary>Position of the hit in the raycaster's result list.</summary>
    public float Index;

    public int Depth;
    public int SortingLayer;
    public int SortingOrder;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;

    /// <summary>Pointer position, pixels, origin bottom-left.</summary>
    public Vector2 ScreenPosition;

    internal readonly bool IsValid => SceneObject != null;

    public override readonly string ToString() => IsValid ? $"hit {SceneObject!.Name}" : "no hit";
}
