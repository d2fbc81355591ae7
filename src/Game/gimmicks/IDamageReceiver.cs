/// <summary>A fighter that gimmicks can hurt: the player or an enemy.</summary>
public interface IDamageReceiver
{
    /// <summary>The player takes one hit per area blast, however many of its parts it touches.</summary>
    bool IsPlayer { get; }

    /// <summary>Distinct among the enemies of a level, so one blast reaches each of them once.</summary>
    int Id { get; }

    void OnDamage(Vector3 power);
}
