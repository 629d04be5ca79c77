// The engine keeps its frame state in statics, as a game process does; tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
