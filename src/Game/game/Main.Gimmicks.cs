public sealed partial class Main
{
    /// <summary>The gimmicks' shared overlap buffer, made once before any level exists.</summary>
    static void InitializeGimmicks()
    {
        GimmickUtilities.Initialize();
    }
}
