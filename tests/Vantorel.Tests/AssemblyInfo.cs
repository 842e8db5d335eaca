// Each test runs on a game host of its own (the current host is per flow of execution), so the test
// classes run side by side; those that share the display or start the game run one at a time
// (SerialTests).
[assembly: CollectionBehavior(DisableTestParallelization = false)]
