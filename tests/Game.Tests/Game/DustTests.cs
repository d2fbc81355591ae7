namespace Bumpfall.Game.Tests.Game;

public sealed class DustTests
{
    [Theory]
    [InlineData(0.8f, true, 0)]    // a foot set down gently
    [InlineData(2f, true, 2)]      // a footstep while running
    [InlineData(2f, false, 0)]     // a hand or hip brushing the floor is no footstep
    [InlineData(3.6f, false, 6)]   // a hard landing, whatever part hits
    [InlineData(40f, true, 18)]    // a fall from high up is capped
    public void Dust_grows_from_a_footstep_to_a_landing_cloud_and_stays_bounded(float speed, bool foot, int expected)
    {
        Assert.Equal(expected, ImpactEffects.DustCount(speed, foot));
    }
}
