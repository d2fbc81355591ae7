/// <summary>Marks colliders that the trigger cube spawner reacts to.</summary>
public sealed class MarkerScript : Component
{
}
