namespace Bumpfall.Engine;

/// <summary>
/// A pressable UI control: tints its target graphic while pressed or not interactable, and
/// reacts to clicks only while interactable (and no canvas group above forbids it).
/// </summary>
public abstract class Selectable : Component, IAwake, IOnEnable, IOnDisable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [SerializeField] bool interactable = true;
    [SerializeField] Graphic? targetGraphic;
    [SerializeField] Color normalColor = Color.White;
    [SerializeField] Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [SerializeField] Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    bool pressed;

    /// <summary>Default true.</summary>
    internal bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) pressed = false; ApplyTint(); }
    }

    /// <summary>The graphic that shows the state; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set { targetGraphic = value; ApplyTint(); }
    }

    public Color NormalColor { get => normalColor; set { normalColor = value; ApplyTint(); } }

    internal Color PressedColor { get => pressedColor; set { pressedColor = value; ApplyTint(); } }

    internal Color DisabledColor { get => disabledColor; set { disabledColor = value; ApplyTint(); } }

    /// <summary>Whether a pointer holds the control down now.</summary>
    public bool IsPressed => pressed;

    /// <summary>Interactable here and in every canvas group above.</summary>
    internal bool IsInteractable => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    public void OnEnable() => ApplyTint();

    public void OnDisable()
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable) Clicked();
    }

    /// <summary>What a click does.</summary>
    protected abstract void Clicked();

    void ApplyTint()
    {
        if (targetGraphic == null) return;
        targetGraphic.Tint = !interactable ? disabledColor : pressed ? pressedColor : normalColor;
    }
}
