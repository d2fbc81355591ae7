public sealed partial class Level
{
    // Phantom blocks arrive with the gimmicks: RegisterPhantomBlock adds to a list created on first
    // use, and each step runs the live blocks in order, then drops the destroyed ones from the end.
    void StepPhantomBlocks(float deltaTime)
    {
    }
}
