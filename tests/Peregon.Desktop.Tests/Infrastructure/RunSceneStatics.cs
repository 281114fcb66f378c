namespace Peregon.Desktop.Tests;

/// <summary>
/// The game keeps a few values for the whole launch as statics (the chosen train, the controller's position):
/// tests that boot the game in this process run in this collection, one at a time and apart from the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunSceneStatics
{
    public const string Name = "the run scene's statics";
}
