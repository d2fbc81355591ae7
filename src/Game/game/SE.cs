/// <summary>The game's sound effects; the sound table says which clips each one plays.</summary>
public enum SE
{
    LevelCleared = 0,
    LevelFailed = 1,
    TackleStart = 2,
    TackleFootstep = 3,
    TackleHit = 4,
    Dead = 5,
}
