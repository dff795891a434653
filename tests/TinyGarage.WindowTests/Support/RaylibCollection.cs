namespace TinyGarage.WindowTests.Support;

/// <summary>All raylib tests share one thread and never run beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibCollection : ICollectionFixture<RaylibSession>
{
    public const string Name = "raylib";
}
