// The engine keeps one current instance per process; tests step it one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
