public partial class Gimmick
{
    /// <summary>One hit of a fighter's body on a gimmick.</summary>
    public sealed class GimmickEventArgs
    {
        public Gimmick Sender;

        /// <summary>The controller of the fighter whose body hit the gimmick.</summary>
        public ManControl Attacker;

        /// <summary>Relative velocity of the contact, as the fighter's controller recorded it.</summary>
        public Vector3 Velocity;

        public GimmickEventArgs(Gimmick sender, ManControl attacker, Vector3 velocity)
        {
            Sender = sender;
            Attacker = attacker;
            Velocity = velocity;
        }
    }
}
