// The game's single-instance systems and their events are process-wide, as in the game: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
