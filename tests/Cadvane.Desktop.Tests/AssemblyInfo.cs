// Each test builds its own world, which becomes the process's current world; run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
