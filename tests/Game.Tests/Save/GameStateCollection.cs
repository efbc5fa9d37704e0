namespace Teskal.Tests;

// The stores, GameData, Utils.Now and Log are process-wide: tests that touch them never run at once.
[CollectionDefinition("GameState", DisableParallelization = true)]
public class GameStateCollection { }
