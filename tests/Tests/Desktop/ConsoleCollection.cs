namespace ParkingGame.Tests.Desktop;

/// <summary>
/// Tests that catch what the game writes to the console swap the process's one standard error and output for
/// a writer of their own; any other test running meanwhile would write into it or put the console back under
/// them. They run in this collection, alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "the process's console";
}
