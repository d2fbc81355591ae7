using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// The root of a screen-space overlay: its rectangle is the whole window, in canvas units that
/// are pixels divided by <see cref="GetScaleFactor"/>. Canvases are drawn after the 3D pass in
/// ascending <see cref="SortOrder"/> (later on top); a canvas inside another canvas is drawn as part
/// of it, in hierarchy order.
/// </summary>
public sealed class Canvas : Component, IOnEnable, IOnDisable
{
    [SerializeField] int sortOrder;
    [SerializeField] CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] Vector2 referenceResolution = new(540, 960);
    [SerializeField] float matchWidthOrHeight = 0.5f;
    [SerializeField] float scaleFactor = 1f;

    /// <summary>Drawing order among canvases: higher on top (default 0).</summary>
    public int SortOrder { get => sortOrder; set => sortOrder = value; }

    /// <summary>Default <see cref="CanvasScaleMode.ScaleWithScreenSize"/>.</summary>
    internal CanvasScaleMode ScaleMode { get => scaleMode; set => scaleMode = value; }

    /// <summary>The window size, pixels, that layouts are authored for (default 540 × 960).</summary>
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    /// <summary>0 follows the width, 1 the height, between blends them logarithmically (default 0.5).</summary>
    internal float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    /// <summary>Pixels per unit in constant-pixel-size mode (default 1).</summary>
    internal float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }

    /// <summary>Pixels per canvas unit for a window of the given size.</summary>
    public float GetScaleFactor(float screenWidth, float screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        return ScaleWithScreenSize(screenWidth, screenHeight, referenceResolution, matchWidthOrHeight);
    }

    /// <summary>
    /// The blend of width and height ratios in log space, so that halving one side and doubling the
    /// other at match 0.5 keeps the scale at 1.
    /// </summary>
    public static float ScaleWithScreenSize(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        if (screenWidth <= 0f || screenHeight <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * m);
    }

    /// <summary>The canvas rectangle in its own units for a window of the given size; origin bottom-left.</summary>
    public Rect GetRect(float screenWidth, float screenHeight)
    {
        float s = GetScaleFactor(screenWidth, screenHeight);
        return new Rect(Vector2.Zero, new Vector2(screenWidth / s, screenHeight / s));
    }

    /// <summary>Whether this canvas has no canvas above it, so the UI system draws it on its own.</summary>
    internal bool IsRootCanvas
    {
        get
        {
            for (var p = SceneObject.Parent; p != null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() != null) return false;
            }
            return true;
        }
    }

    public void OnEnable() => UiSystem.Register(this);

    public void OnDisable() => UiSystem.Unregister(this);
}
