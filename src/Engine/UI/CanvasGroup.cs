namespace Bumpfall.Engine;

/// <summary>Fades and blocks a whole UI subtree: its alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] float alpha = 1f;
    [SerializeField] bool blocksRaycasts = true;
    [SerializeField] bool interactable = true;

    /// <summary>Opacity in [0, 1] applied to the object and its descendants (default 1).</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>When false, nothing in the subtree is hit by pointers (default true).</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    /// <summary>When false, buttons and toggles in the subtree ignore presses (default true).</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Whether every enabled group on the object and its ancestors allows interaction.</summary>
    internal static bool AllowsInteraction(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.interactable) return false;
        }
        return true;
    }
}
