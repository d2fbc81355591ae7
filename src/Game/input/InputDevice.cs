/// <summary>Which hands the player last used, for the words on the screen.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }
