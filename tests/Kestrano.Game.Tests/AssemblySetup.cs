// The game keeps process-wide state (as a phone game does across scene reloads), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
