// The engine has one current world per process, so tests that build scenes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
