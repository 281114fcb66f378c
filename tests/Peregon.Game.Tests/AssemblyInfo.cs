// The game keeps a few values for the whole launch (the chosen train, the controller position), as
// statics; tests that boot the game therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
