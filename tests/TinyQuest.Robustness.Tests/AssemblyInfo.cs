// The engine keeps one current instance and the game keeps process-wide variables: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
