using Xunit;

// Game state is class-wide (it survives scene loads by design), so tests that touch it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
