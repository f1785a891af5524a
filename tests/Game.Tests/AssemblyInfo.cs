// Engine state is reached through a static current context; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
