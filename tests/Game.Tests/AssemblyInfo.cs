// The engine keeps one scene and one clock per process, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
