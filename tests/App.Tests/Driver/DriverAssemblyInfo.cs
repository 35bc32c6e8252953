// One engine runs per process: app tests drive it one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
