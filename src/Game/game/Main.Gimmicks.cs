public sealed partial class Main
{
    // The gimmicks' shared buffer (GimmickUtilities.Initialize) is set up here once the gimmicks land.
    static void InitializeGimmicks()
    {
    }
}
