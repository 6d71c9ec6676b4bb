// The window tests share one X server and run real windows; one at a time keeps their timing calm.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
