// Game managers are reached through static instances, as the rules expect; tests that
// build scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
