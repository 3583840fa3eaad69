// The engine keeps one current scene in static state, as the game expects; tests share it.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
