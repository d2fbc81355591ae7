/// <summary>Something a fighter runs into that wants to know, once per physics step, how hard (a gimmick).</summary>
public interface IManHitReceiver
{
    void OnHitMan(ManControl attacker, Vector3 velocity);
}
