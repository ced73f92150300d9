// The runs inside the test process share its environment, its console and the test display's
// windows, so they take turns: every class is in the one default collection, run one at a time,
// unless it names a collection of its own. A class whose games are processes of their own on an X
// server of its own (the window tests) names one and runs beside the rest.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
