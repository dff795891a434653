namespace TinyGarage.Game;

/// <summary>
/// The game's process-wide single instances, in one place. A new engine in the same process (tests, the
/// soak) starts from the defaults as a new start of the app does.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers how one single instance returns to its default.</summary>
    public static void OnReset(Action reset)
    {
        lock (Resets)
            Resets.Add(reset);
    }

    public static void Reset()
    {
        RuntimeHelpersInit();
        lock (Resets)
        {
            foreach (var reset in Resets)
                reset();
        }
    }

    // Touches the classes that register resets, so their static constructors have run.
    private static void RuntimeHelpersInit()
    {
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            if (type.GetCustomAttributes(typeof(HasStaticStateAttribute), false).Length > 0)
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }
    }
}

/// <summary>Marks a class whose static constructor registers a reset with <see cref="GameStatics"/>.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class HasStaticStateAttribute : Attribute
{
}
