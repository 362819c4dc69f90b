// The engine keeps one running instance (Engine.Current) and static camera lists, so test
// classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
