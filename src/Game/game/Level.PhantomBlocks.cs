public sealed partial class Level
{
    readonly List<PhantomBlock> phantomBlocks = new();

    /// <summary>Adds a block that this level steps every physics step until it is destroyed.</summary>
    public void RegisterPhantomBlock(PhantomBlock block) => phantomBlocks.Add(block);

    public IReadOnlyList<PhantomBlock> PhantomBlocks => phantomBlocks;

    // The live blocks in order, then the destroyed ones dropped from the end backwards.
    void StepPhantomBlocks(float deltaTime)
    {
        for (int i = 0; i < phantomBlocks.Count; i++)
        {
            if (phantomBlocks[i].Exists()) phantomBlocks[i].ManualFixedUpdate(deltaTime);
        }
        for (int i = phantomBlocks.Count - 1; i >= 0; i--)
        {
            if (!phantomBlocks[i].Exists() || !phantomBlocks[i].SceneObject.ActiveInHierarchy) phantomBlocks.RemoveAt(i);
        }
    }
}
