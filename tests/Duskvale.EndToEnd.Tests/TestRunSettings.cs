// Every test here drives process-wide state (the engine, the window thread, the log), so none run side by side,
// whatever collection a class names.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
