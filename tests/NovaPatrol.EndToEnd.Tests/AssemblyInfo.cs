// Each run keeps the game's shared record in static fields, so runs must not overlap.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
