// The engine has one current runtime and the game keeps class-wide state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
