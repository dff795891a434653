// The game keeps a few process-wide single instances (game state, music keeper, ad controller), as the
// game itself does, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
