// The game's single-instance components are class-wide, as the game's design has them; tests that create them
// must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
