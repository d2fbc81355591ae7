/// <summary>A menu button: a rounded plate with a label that squashes while pressed and springs back, and grows a little while focused.</summary>
public sealed class MenuButton
{
    public MenuButton(SceneObject root, Button button, Image plate, Text label)
    {
        Root = root;
        Button = button;
        Plate = plate;
        Label = label;
    }

    public SceneObject Root { get; }

    public Button Button { get; }

    public Image Plate { get; }

    public Text Label { get; }

    /// <summary>Left/right on the keyboard or pad while focused (volumes, choices); null when the button has none.</summary>
    public Action<int>? Adjust { get; set; }

    public bool Focused { get; set; }

    public Color PlateColor { get; set; } = GameMenus.PlateColor;

    float scale = 1f;
    float velocity;
    float kick;

    /// <summary>Shows a press that came from a key or the pad.</summary>
    public void Kick() => kick = 0.12f;

    public void Animate(float deltaTime)
    {
        bool down = Button.IsPressed || kick > 0f;
        kick = MathF.Max(0f, kick - deltaTime);
        float target = down ? 0.88f : Focused ? 1.06f : 1f;
        UiMotion.Spring(ref scale, ref velocity, target, deltaTime);
        Root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Plate.Color = Focused ? GameMenus.FocusColor : PlateColor;
    }
}
