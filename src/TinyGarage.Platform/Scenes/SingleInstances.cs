namespace TinyGarage.Platform.Scenes;

/// <summary>
/// The single instances a game keeps for the whole run (its game state, its music keeper, its ad controller),
/// held by the engine instead of in process-wide statics: a new engine starts with none, as a new start of the
/// app does, and engines in one process (tests side by side, the soak) never see each other's.
/// <para>A game's static <c>Instance</c> accessors take the caller (a component, or its engine) and read its engine's.</para>
/// </summary>
public sealed class SingleInstances
{
    private readonly Dictionary<Type, object> _byType = new();

    /// <summary>The kept instance of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class => _byType.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>The kept instance of <typeparamref name="T"/>, made by <paramref name="create"/> on the first call.</summary>
    public T GetOrCreate<T>(Func<T> create)
        where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var value))
            return (T)value;
        var made = create();
        _byType[typeof(T)] = made;
        return made;
    }

    /// <summary>Keeps <paramref name="value"/> as the instance of <typeparamref name="T"/>; null forgets it.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        if (value is null)
            _byType.Remove(typeof(T));
        else
            _byType[typeof(T)] = value;
    }
}
