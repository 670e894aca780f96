global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;

// The game keeps run-long state in statics, as the running app does: the tests that play it
// in-process share the one "Game" collection and take turns; window and process tests run beside
// them, each window game on a display of its own. TestRunFramework schedules them.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
[assembly: TestFramework("CottonCandy.Tests.TestRunFramework", "CottonCandy.Tests")]
