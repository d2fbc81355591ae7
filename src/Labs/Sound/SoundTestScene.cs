namespace Ortelo;

/// <summary>Opens the sound-test screen when its scene loads, so the window runs it in the normal desktop host.</summary>
public sealed class SoundTestScene : Component, IAwake
{
    public void Awake() => SoundTestScreen.Create(withUi: true);
}
