namespace TinyGarage.Game.Shell;

/// <summary>The build index of every scene, by name; every scene change goes through this table.</summary>
public static class SceneIndex
{
    public const int MainMenu = 0;

    public const int CarSelection = 1;

    public const int StoryIntro = 2;

    public const int Workshop = 3;

    public const int Finale = 4;

    /// <summary>The little sprinkler-and-fire scene, reached from the main menu when the build holds it.</summary>
    public const int FireYard = 5;
}
