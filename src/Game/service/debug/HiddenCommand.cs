namespace Ortelo;

/// <summary>
/// A tap code on a 3 × 3 grid of the screen (bottom row 1 2 3, top row 7 8 9) that opens the
/// debug menu. It watches every pointer event and consumes none: it never reports a hit.
/// </summary>
public sealed class HiddenCommand : BaseRaycaster, IAwake
{
    [SerializeField] string password = "";
    string word = "";
    bool down;
    bool prepared;

    public Action? OnMatch { get; set; }

    /// <summary>The code, digits 1 to 9; empty turns the command off. Setting it clears the taps.</summary>
    public string Password
    {
        get => password;
        set
        {
            password = value ?? "";
            prepared = false;
            Prepare();
        }
    }

    public string Word
    {
        get
        {
            Prepare();
            return word;
        }
    }

    public void Awake() => Prepare();

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        // Nine spaces: no tap produces a space, so the command stays off.
        if (string.IsNullOrEmpty(password)) password = new string(' ', 9);
        word = new string(' ', password.Length);
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var size = UiSystem.ScreenSize;
        OnPointer(eventData.Position.X, eventData.Position.Y, eventData.IsPressed, size.X, size.Y);
    }

    /// <summary>One pointer event: bottom-left pixel position and pressed state.</summary>
    public void OnPointer(float x, float y, bool pressed, float screenWidth, float screenHeight)
    {
        Prepare();
        if (pressed && !down)
        {
            int column = (int)MathF.Floor(x * 3 / screenWidth);
            int row = (int)MathF.Floor(y * 3 / screenHeight);
            if (column is >= 0 and <= 2 && row is >= 0 and <= 2)
            {
                word = word.Substring(1) + (char)('0' + 1 + column + row * 3);
                if (word == password) OnMatch?.Invoke();
            }
        }
        down = pressed;
    }
}
