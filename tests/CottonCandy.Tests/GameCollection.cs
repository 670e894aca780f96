namespace CottonCandy.Tests;

/// <summary>
/// Every test that runs the game in-process (the headless host, <c>Engine.Current</c>,
/// <c>RunStatics</c>, <c>Rng</c>, <c>AdSettings</c> and the other run-long statics) carries
/// <c>[Collection("Game")]</c>: its classes run one after another, never beside each other.
/// </summary>
[CollectionDefinition("Game")]
public sealed class GameCollection;
