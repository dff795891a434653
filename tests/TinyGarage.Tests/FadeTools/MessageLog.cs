using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Tests.FadeTools;

/// <summary>A completion receiver that writes down what it got: a sprite, or "-" for a message without an argument.</summary>
public sealed class MessageLog : Component
{
    public List<string> Got { get; } = new();

    public void Done() => Got.Add("-");

    public void Done(SpriteRenderer? sprite) => Got.Add(sprite?.GameObject.Name ?? "null");
}
