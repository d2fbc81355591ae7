// The executable runs one at a time; window tests share one display server per run.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
