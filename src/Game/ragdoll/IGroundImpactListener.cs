/// <summary>Told where a fighter's body meets the ground and how fast; the game answers with dust.</summary>
public interface IGroundImpactListener
{
    void OnGroundImpact(Vector3 point, float speed, bool foot);
}
