/// <summary>Marks where the player starts: its object's world position and rotation.</summary>
public sealed class PlayerSpawner : Component
{
}
