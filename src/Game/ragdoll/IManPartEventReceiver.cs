/// <summary>Receives the contacts of a fighter's body parts.</summary>
public interface IManPartEventReceiver
{
    void OnCollisionEnterPart(ManPart sender, Collision collision);

    void OnTriggerEnterPart(ManPart sender, Collider other);

    /// <summary>A part struck the ground hard; only the fighters care.</summary>
    void OnHitGround(ManPart sender, Collision collision)
    {
    }
}
