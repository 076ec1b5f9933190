// Test classes run in parallel: game state lives in each engine's session and the engine is current only on its
// own async flow. Tests that need a window or change process-wide things (environment, console) join a
// collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
