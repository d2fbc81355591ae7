public sealed partial class Level
{
    static readonly FeelSettings defaultFeel = new();

    readonly List<bool> fallSeen = new();
    Enemy? lastFallen;
    Enemy? winLookEnemy;
    float winLookLeft;

    /// <summary>The feel tuning of the running game (defaults when the level runs without one).</summary>
    public FeelSettings Feel => main?.Feel ?? defaultFeel;

    /// <summary>The enemy that fell last, the one the camera watches when the level is cleared.</summary>
    public Enemy? LastFallen => lastFallen;

    void NoteFall(int index, Enemy enemy)
    {
        while (fallSeen.Count <= index) fallSeen.Add(false);
        if (fallSeen[index] || !enemy.IsDead) return;
        fallSeen[index] = true;
        lastFallen = enemy;
    }

    /// <summary>
    /// The feel of a tackle landing (or the player taking a hit): time stops for a moment by the
    /// larger impulse, the camera kicks along it, and sparks and a ring burst at the contact.
    /// </summary>
    public void OnTackle(Vector3 contact, Vector3 toEnemy, Vector3 toPlayer)
    {
        Vector3 hit = toEnemy.LengthSquared() >= toPlayer.LengthSquared() ? toEnemy : toPlayer;
        float impulse = hit.Length();
        if (!(impulse > 0f)) return;
        var feel = Feel;
        float stop = feel.HitStopSeconds(impulse);
        if (stop > 0f)
        {
            main?.FeelClock.HitStop(stop, feel.HitStopTimeScale);
            PlayCameraKick(Utilities.OverrideY(hit, 0f), feel.KickDistance(impulse), feel.KickSeconds);
        }
        Vector3 push = Utilities.OverrideY(hit, 0f);
        push = push.LengthSquared() > 1e-8f ? Vector3.Normalize(push) * feel.SparkPush : Vector3.Zero;
        main?.Effects?.Impact(contact, push, feel.SparkCount(impulse));
    }

    /// <summary>The last enemy fell: slow motion, the camera watches it go, confetti over the winner.</summary>
    void OnCleared()
    {
        var feel = Feel;
        main?.FeelClock.SlowMotion(feel.WinTimeScale, feel.WinSlowSeconds);
        winLookEnemy = lastFallen;
        winLookLeft = feel.WinLookSeconds;
        if (Player != null) main?.Effects?.Celebrate(Player.Control.ChestPosition + new Vector3(0f, 1.2f, 0f), feel.ConfettiCount);
    }
}
