// The game keeps class-wide singletons and the engine has one current instance, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
