namespace TinyGarage.WindowTests.Game;

/// <summary>
/// Tests that run the real game in a window share the one virtual display, its mouse and its keyboard, so they
/// run one at a time and apart from every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWindowCollection
{
    public const string Name = "the game's own window";
}
