[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Rollway.Testing.FailOnUnexpectedErrors]
