using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Platform.Hosting;

// The systems that keep the built-in components, and the frame's steps and drawing passes that use them.
public sealed partial class Engine
{
    private readonly ComponentSystems _systems;
    private readonly ComponentCalls _calls;
    private readonly SpriteAnimators _animators;
    private readonly ParticleRunner _particles;
    private readonly SpritePass _sprites;
    private readonly WorldPass3D _world;

    /// <summary>How many renderers the last Render drew (sprites and particle systems).</summary>
    internal int DrawnLastFrame => _sprites.DrawnLastFrame;

    /// <summary>The batch of components added while a system of the frame steps (see <see cref="Frame"/>).</summary>
    internal ComponentSystems Systems => _systems;

    internal void RunStarts() => _calls.RunStarts();

    internal void RunUpdates() => _calls.RunUpdates();

    internal void StepAnimators(in Timing.FrameTime time) => _animators.Step(time);

    internal void StepParticles(in Timing.FrameTime time) => _particles.Step(time);

    private void DrawScene(IRenderer renderer)
    {
        _world.Draw(renderer, MainCamera, Clock.Time);
        _sprites.Draw(renderer);
    }
}
