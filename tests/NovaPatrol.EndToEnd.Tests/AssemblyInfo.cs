// The runs here share the process's environment, its console and the test display's windows, so they take turns.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
