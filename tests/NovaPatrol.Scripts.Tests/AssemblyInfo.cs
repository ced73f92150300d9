// The game's shared record lives in static fields, so worlds must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
