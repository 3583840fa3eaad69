// Each test builds its own engine (the current engine follows the test's execution context), so
// test classes run in parallel; those that use process-wide statics share one serial collection.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
