// Game state is class-wide, as the game's rules require; tests that touch it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
