// The engine has one current runtime and the game keeps class-wide state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// The content cache of this run, set before the first test (tests/Support/RunCacheFolder).
[assembly: AssemblyFixture(typeof(Apexline.TestSupport.RunCacheFolder))]
