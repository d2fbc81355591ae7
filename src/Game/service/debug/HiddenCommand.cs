namespace Ortelo;

/// <summary>
/// A tap code on a 3 × 3 grid of the screen (bottom row 1 2 3, top row 7 8 9) that opens the
/// debug menu. It watches every pointer event and consumes none.
/// </summary>
public sealed class HiddenCommand
{
    string password;
    string word;
    bool down;

    public Action? OnMatch { get; set; }

    /// <summary>The code comes from a setting; empty turns the command off.</summary>
    public HiddenCommand(string? password)
    {
        this.password = string.IsNullOrEmpty(password) ? new string(' ', 9) : password;
        word = new string(' ', this.password.Length);
    }

    public string Word => word;

    /// <summary>One pointer event: bottom-left pixel position and pressed state.</summary>
    public void OnPointer(float x, float y, bool pressed, float screenWidth, float screenHeight)
    {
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
