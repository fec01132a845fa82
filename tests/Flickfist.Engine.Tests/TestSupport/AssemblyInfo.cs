using Xunit;

// The engine's scene, clock and physics world are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
