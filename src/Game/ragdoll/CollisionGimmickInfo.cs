/// <summary>A gimmick touched since the last physics step, with the relative velocity of the latest contact.</summary>
public sealed class CollisionGimmickInfo
{
    public IManHitReceiver Gimmick;
    public Vector3 Velocity;

    public CollisionGimmickInfo(IManHitReceiver gimmick, Vector3 velocity)
    {
        Gimmick = gimmick;
        Velocity = velocity;
    }
}
