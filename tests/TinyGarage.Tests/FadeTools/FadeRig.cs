using System.Numerics;
using TinyGarage.Game.FadeTools;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.FadeTools;

/// <summary>A small scene with one fade tool, driven by the real engine and pointer.</summary>
public sealed class FadeRig
{
    public const string Tool = "Tool";

    public FadeRig(TestGame game) => Game = game;

    public TestGame Game { get; }

    public Engine Engine => Game.Engine;

    public GameObject Find(string name) => Game.Find(name);

    public SpriteRenderer Sprite(string name) => Find(name).Require<SpriteRenderer>();

    public AudioSource ToolSound => Find(Tool).Require<AudioSource>();

    public ParticleSystem Stars => Find("Stars").Require<ParticleSystem>();

    public T ToolComponent<T>()
        where T : Component => Find(Tool).Require<T>();

    /// <summary>A log of completion messages on "Receiver" (the tools' message name is "Done").</summary>
    public MessageLog Listen() => Find("Receiver").AddComponent<MessageLog>();

    public void Grab(string name = Tool) => Game.Grab(name);

    /// <summary>Drags the held tool onto a world point and keeps it there: that many drag frames in all.</summary>
    public void Hold(Vector2 at, int frames)
    {
        Game.DragTo(at);
        Game.Frame(frames - 1);
    }

    public void Release()
    {
        Game.Release();
        Game.Frame();
    }

    /// <summary>Counts the three notification lists of a tool.</summary>
    public static (List<string> Calls, Action Detach) Watch(DragFadeTool tool)
    {
        var calls = new List<string>();
        Action down = () => calls.Add("down"), move = () => calls.Add("move"), up = () => calls.Add("up");
        tool.ActionDownEvent.Add(down);
        tool.ActionMoveEvent.Add(move);
        tool.ActionUpEvent.Add(up);
        return (calls, () =>
        {
            tool.ActionDownEvent.Remove(down);
            tool.ActionMoveEvent.Remove(move);
            tool.ActionUpEvent.Remove(up);
        }
        );
    }
}
