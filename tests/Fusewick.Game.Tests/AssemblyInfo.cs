// The game keeps one current world and its statics; tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
