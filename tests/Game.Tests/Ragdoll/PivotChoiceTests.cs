namespace Bumpfall.Game.Tests.Ragdoll;

public sealed class PivotChoiceTests
{
    // prevLeft, scoreL, scoreR, threshold, expected (true = left)
    public static TheoryData<bool, float, float, float, bool> Cases => new()
    {
        // The lower score is the pivot once its lead beats the threshold.
        { false, 0.1f, 0.5f, 0.2f, true },
        { true, 0.5f, 0.1f, 0.2f, false },
        // A lead inside the threshold keeps the previous foot, either way round.
        { false, 0.1f, 0.25f, 0.2f, false },
        { true, 0.25f, 0.1f, 0.2f, true },
        // A lead of exactly the threshold does not switch: the test is strict.
        { false, 0.25f, 0.5f, 0.25f, false },
        { true, 0.5f, 0.25f, 0.25f, true },
        // Ties never switch, with or without hysteresis.
        { false, 0.3f, 0.3f, 0f, false },
        { true, 0.3f, 0.3f, 0f, true },
        // With no hysteresis the strictly lower score wins.
        { false, 0.29f, 0.3f, 0f, true },
        { true, 0.3f, 0.29f, 0f, false },
        // The previous foot already being the better one stays put.
        { true, 0.1f, 0.9f, 0.2f, true },
        { false, 0.9f, 0.1f, 0.2f, false },
        // A negative threshold makes the other foot win ties: a template's sign mistake shows as flicker, not a crash.
        { false, 0.3f, 0.3f, -0.1f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pivot_switches_only_when_the_other_foot_leads_by_more_than_the_threshold(bool prevLeft, float scoreL, float scoreR, float threshold, bool expectLeft)
    {
        Assert.Equal(expectLeft, ManControl0.ChoosePivot(prevLeft, scoreL, scoreR, threshold));
    }
}
