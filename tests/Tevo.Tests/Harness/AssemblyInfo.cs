// The engine keeps process-wide state (scenes, clocks, the log, preferences, the environment): every test class runs
// in one collection, one test at a time. A class whose tests touch none of it (they start the game as a process of
// its own and read what it wrote, or work on values alone) names a collection of its own (OwnProcess.Prefix) and runs
// beside the others; the games it starts each get their own display.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 6)]
[assembly: TestCollectionOrderer("Tevo.Tests.CollectionOrder", "Tevo.Tests")]
