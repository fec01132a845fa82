using Xunit;

// The engine's scene, clock and singletons are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
