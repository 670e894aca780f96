global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;

// The game keeps run-long state in statics, as the running app does; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
