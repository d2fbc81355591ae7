/// <summary>Plays one of its clips, chosen at random, through the started sound manager.</summary>
public sealed class SoundPlayer : Ortelo.SoundPlayerBase;
