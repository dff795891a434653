namespace TinyGarage.Monkey;

/// <summary>A scripted step of play that did not happen as a player would see it happen.</summary>
public sealed class ScriptStepException(string message) : Exception(message)
{
}
