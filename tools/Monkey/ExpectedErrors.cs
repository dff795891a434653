namespace TinyGarage.Monkey;

/// <summary>
/// Error lines that random play may rightly cause: the game reports them by design and they point at no
/// fault in the code. Everything else the engine logs as an error fails a run.
/// </summary>
public static class ExpectedErrors
{
    private static readonly string[] Patterns = [];

    public static bool IsExpected(string message)
    {
        foreach (var pattern in Patterns)
        {
            if (message.Contains(pattern, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
