/// <summary>Marks colliders that count as ground (on this object or below it) for footing and footsteps.</summary>
public sealed class Ground : Component
{
}
