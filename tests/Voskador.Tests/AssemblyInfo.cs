// The platform layer keeps one running host per process (static clocks, scenes and registries),
// so tests of an assembly run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
