// The kits reach the data directory through the engine created last (the installation id, the
// queue file), so tests that each own an engine must not run side by side.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
